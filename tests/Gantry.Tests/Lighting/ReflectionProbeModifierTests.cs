/*
 * Checks the matrix computed for a reflection probe adjustment and how the modifiers write it to
 * materials. The matrix tests compare the result with values written out by hand or by a separate
 * formula. The modifier tests build cubes with known materials, enable or disable modifiers on
 * them and read the enabled property and the matrix back from the material.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lighting;

namespace Gantry.Tests.Lighting;

public sealed class ReflectionProbeModifierTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without a parent the body stays at the root of the scene. The material is assigned as
    /// shared, so a test can watch its own instance for changes.
    /// </summary>
    private static MeshRenderer Body(string name, Material material, Transform? parent = null, string layer = "Default")
    {
        var body = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        if (parent is not null) body.Transform.SetParent(parent, keepWorldPose: false);
        body.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// The bottom row holds one minus each colour component: (1, 0.5, 0) gives 0, 0.5, 1, and white
    /// gives zeros, leaving the plain rotation.
    /// </summary>
    public static TheoryData<float, float, float, Color, Matrix4x4> Matrices => new()
    {
        { 0, 0, 0, Color.White, Matrix4x4.Identity },
        // The transpose of the quarter turn about x, bottom row from white.
        { 90, 0, 0, Color.White, new Matrix4x4(1, 0, 0, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1) },
        { 0, 0, 0, new Color(1, 0.5f, 0, 1), new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0.5f, 1, 1) },
        { 30, 45, 60, Color.White, Expected(30, 45, 60) },
    };

    /// <summary>
    /// Takes degrees and turns about x first, then y, then z. It is written out independently of
    /// the tested method, so an error in the order of turns shows up with three different angles.
    /// </summary>
    private static Matrix4x4 Expected(float x, float y, float z)
    {
        var (cx, sx, cy, sy, cz, sz) = (Cos(x), Sin(x), Cos(y), Sin(y), Cos(z), Sin(z));
        // Rz·Ry·Rx for column vectors, written out.
        var m = new Matrix4x4(
            cz * cy, cz * sy * sx - sz * cx, cz * sy * cx + sz * sx, 0,
            sz * cy, sz * sy * sx + cz * cx, sz * sy * cx - cz * sx, 0,
            -sy, cy * sx, cy * cx, 0,
            0, 0, 0, 1);
        // The product above is for column vectors, while the tested matrix is its transpose.
        return Matrix4x4.Transpose(m);
        static float Cos(float d) => MathF.Cos(d * MathF.PI / 180);
        static float Sin(float d) => MathF.Sin(d * MathF.PI / 180);
    }

    [Theory]
    [MemberData(nameof(Matrices))]
    public void The_matrix_is_the_transposed_rotation_over_the_colour_taken_from_white(float x, float y, float z, Color color, Matrix4x4 expected)
    {
        var actual = ProbeAdjustment.CalMatrix(x, y, z, color);
        // Elements are compared one by one with a tolerance, because the cosine of 90 degrees in
        // single precision is not exactly zero.
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++) Assert.True(MathF.Abs(actual[r, c] - expected[r, c]) < 1e-5f, $"[{r},{c}] {actual[r, c]} against {expected[r, c]}");
        }
    }

    [Fact]
    public void Disabling_one_of_two_modifiers_on_a_shared_material_leaves_the_other_switching_it_on()
    {
        var shared = new Material(BuiltinShaders.Lit, "Chrome");
        var first = Body("First", shared).SceneObject.AddComponent<ReflectionProbeModifier>();
        var second = Body("Second", shared).SceneObject.AddComponent<ReflectionProbeModifier>();
        host.Step();
        Assert.Equal(1, shared.GetFloat(ProbeAdjustment.EnabledProperty));

        // The material is shared, so the property may drop to 0 only after both modifiers are off.
        // No step runs in between, so the change has to be made on disabling itself.
        first.Enabled = false;
        Assert.Equal(1, shared.GetFloat(ProbeAdjustment.EnabledProperty));
        second.Enabled = false;
        Assert.Equal(0, shared.GetFloat(ProbeAdjustment.EnabledProperty));
    }

    [Fact]
    public void The_character_modifier_writes_only_to_the_npc_layer_renderers_of_its_own_character()
    {
        // Each material stands for one case: right character and layer, right layer under another
        // character, and right character on the default layer.
        var (mine, theirs, untagged) = (new Material(BuiltinShaders.Lit, "Mine"), new Material(BuiltinShaders.Lit, "Theirs"), new Material(BuiltinShaders.Lit, "Untagged"));
        var own = new SceneObject("avatar_1_").Transform;
        Body("Skin", mine, own, "NPC");
        Body("Cloak", untagged, own);
        Body("Skin", theirs, new SceneObject("avatar_2_").Transform, "NPC");
        var holder = new SceneObject("reflectionProbe");
        // The modifier's object sits below the first character, which is what ties it to that
        // character's renderers.
        holder.Transform.SetParent(own, keepWorldPose: false);
        var modifier = holder.AddComponent<ReflectionProbeNPCModifier>();
        // The colour is set while the modifier is off, so enabling it works with the final colour.
        modifier.Enabled = false;
        modifier.color = new Color(0, 1, 1);
        modifier.Enabled = true;
        host.Step();

        Assert.Equal([mine], modifier.materials);
        // M41 is the first element of the bottom row: red 0 taken from white gives 1, so the
        // colour has reached the matrix too.
        Assert.Equal((1f, 1f), (mine.GetFloat(ProbeAdjustment.EnabledProperty), mine.GetMatrix(ProbeAdjustment.RotationMatrixProperty).M41));
        Assert.Equal(0, theirs.GetFloat(ProbeAdjustment.EnabledProperty));
        Assert.Equal(0, untagged.GetFloat(ProbeAdjustment.EnabledProperty));
    }
}
