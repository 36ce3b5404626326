/*
 * Verifies how a component packs its local lights into matrices and passes them to the material of
 * its object. A small lamp with a moved and turned transform gives values that can be worked out
 * by hand. The tests cover the packed rows, the choice of four lights out of five, the change
 * flags on the lights, and the shader keyword that is on only while there is something to light.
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

public sealed class LocalLightsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static (SceneObject Owner, Material Material) Lamp()
    {
        var owner = new SceneObject("Lamp");
        // Both a shift and a quarter turn, so that values left in object space would differ from
        // the expected world values.
        owner.Transform.Position = new Vector3(2, 0, 0);
        owner.Transform.Rotation = Rotations.Euler(0, 90, 0);
        owner.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var material = new Material(BuiltinShaders.Lit, "Glass");
        owner.AddComponent<MeshRenderer>().SharedMaterial = material;
        return (owner, material);
    }

    private static void Near(Vector4 expected, Matrix4x4 matrix, int row)
    {
        var actual = new Vector4(matrix[row, 0], matrix[row, 1], matrix[row, 2], matrix[row, 3]);
        // A tolerance is needed because the rotation and the cosines leave small rounding errors;
        // the message names the row that failed.
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"row {row}: {actual}, expected {expected}");
    }

    [Fact]
    public void Three_lights_pack_into_the_rows_of_the_five_matrices_as_computed_by_hand()
    {
        var (owner, material) = Lamp();
        var local = owner.AddComponent<LocalLights>();
        local.Enabled = false;
        // One light of each type. The three keep their list order in the rows, although the last
        // one is nearest to the object. The position of the type 1 light is deliberately odd: it
        // must not appear in the result.
        local.lights =
        [
            new LocalLightData { lightType = 2, position = new Vector3(1, 0, 0), range = 5, color = new Color(1, 0.5f, 0), intensity = 2 },
            new LocalLightData { lightType = 1, position = new Vector3(7, 7, 7) },
            new LocalLightData { lightType = 0, position = Vector3.Zero, rotation = new Vector3(90, 0, 0), spotAngle = new Vector2(20, 40), range = 2 },
        ];
        local.Enabled = true;

        // The object turned a quarter about y: its +x is the world's -z, its +z the world's +x.
        Near(new Vector4(2, 0, -1, 1), local.Positions, 0);
        // The first value is one over the range squared: range 5 gives 1 / 25.
        Near(new Vector4(1 / 25f, 1 / 0.36f, 0, 1), local.Attenuations, 0);
        Near(new Vector4(0, 0, 1, 0), local.SpotDirs, 0);
        // Colour times intensity: (1, 0.5, 0) times 2 gives (2, 1, 0), with the last component
        // still 1.
        Near(new Vector4(2, 1, 0, 1), local.Colors, 0);
        // Type 1 stores a direction with 0 in the last place instead of a point with 1. It is the
        // reverse of the light's forward axis, which the turn has laid along the world's +x.
        Near(new Vector4(-1, 0, 0, 0), local.Positions, 1);
        Near(new Vector4(0, 1, 0, 1), local.Attenuations, 1);
        Near(new Vector4(0, 0, 1, 0), local.SpotDirs, 1);
        Near(new Vector4(2, 0, 0, 1), local.Positions, 2);
        // The spot angles 20 and 40 are full cones, so their halves, 10 and 20 degrees, are used.
        // Cosine times z plus the offset then runs from 0 at the outer edge to 1 at the inner one;
        // z is about 22.2 here.
        var (cosOuter, cosInner) = (MathF.Cos(20 * MathF.PI / 180), MathF.Cos(10 * MathF.PI / 180));
        var z = 1 / (cosInner - cosOuter);
        Near(new Vector4(1 / 4f, 1 / 0.36f, z, -cosOuter * z), local.Attenuations, 2);
        Near(new Vector4(0, 1, 0, 0), local.SpotDirs, 2);
        // The first cell holds the number of packed lights; the other cells must stay zero.
        Near(new Vector4(3, 0, 0, 0), local.Params, 0);
        Assert.All(Enumerable.Range(1, 3), row => Near(Vector4.Zero, local.Params, row));

        Assert.True(material.IsKeywordEnabled(LocalLights.Keyword));
        Assert.Equal(local.Positions, material.GetMatrix(LocalLights.PositionsProperty));
        Assert.Equal(local.Params, material.GetMatrix(LocalLights.ParamsProperty));
        Assert.All(local.lights, light => Assert.False(light.isDirty));
    }

    [Fact]
    public void Of_five_lights_the_four_nearest_are_packed_nearest_first_and_the_fifth_stays_changed_so_a_dynamic_one_refreshes_every_frame()
    {
        var (owner, _) = Lamp();
        var local = owner.AddComponent<LocalLights>();
        local.Enabled = false;
        local.dynamic = true;
        // The light at distance 9, index 1, is the one left out. The list is unsorted, so the rows
        // 1, 2, 3, 4 can only come from sorting.
        float[] distances = [4, 9, 1, 3, 2];
        local.lights = [.. distances.Select(distance => new LocalLightData { lightType = 2, position = new Vector3(0, distance, 0), range = distance })];
        local.Enabled = true;
        host.Step();

        Assert.Equal(4, local.Params.M11);
        // The lights are offset along y, which the turn about y leaves alone, so subtracting the
        // object's height gives back the distance.
        Assert.Equal([1f, 2f, 3f, 4f], Enumerable.Range(0, 4).Select(row => local.Positions[row, 1] - owner.Transform.Position.Y));
        // Only packed lights have their flag cleared. The one left out stays dirty, so the
        // component keeps finding a change.
        Assert.True(local.lights[1].isDirty);
        Assert.All(local.lights.Where((_, i) => i != 1), light => Assert.False(light.isDirty));
    }

    [Fact]
    public void An_empty_list_or_disabling_a_static_component_switches_the_keyword_off()
    {
        var (owner, material) = Lamp();
        var local = owner.AddComponent<LocalLights>();
        // The component is enabled here but has no lights, which must leave the keyword off.
        Assert.False(material.IsKeywordEnabled(LocalLights.Keyword));

        // Filling the list while disabled and enabling afterwards makes the component pack at that
        // moment, without a host step.
        local.Enabled = false;
        local.lights = [new LocalLightData()];
        local.Enabled = true;
        Assert.True(material.IsKeywordEnabled(LocalLights.Keyword));
        local.Enabled = false;
        Assert.False(material.IsKeywordEnabled(LocalLights.Keyword));
    }
}
