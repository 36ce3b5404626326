/*
 * Reads vertex positions back from a skinned renderer to pin down how bones, bind poses and
 * weights shape the mesh it draws. The constructor builds a headless engine and the rig for each
 * case; a test then poses a bone or swaps the bones, the mesh or its bind poses, and compares
 * DrawnMesh, which is in the renderer's local space, with positions worked out by hand. Near
 * allows for the rounding that rotations leave. The last case makes no use of the rig and checks
 * which bone weights the Mesh constructor refuses.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering;

/// <summary>
/// A two-bone arm on a renderer at x 10: the foot vertex follows the lower bone, the tip the upper
/// bone (one unit up), and the vertex between them both equally.
/// </summary>
public sealed class SkinnedMeshRendererTests : IDisposable
{
    /// <summary>
    /// A quarter turn about z takes +y to -x.
    /// </summary>
    private static readonly Quaternion Bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>
    /// Created by its initialiser, so the engine exists before the constructor body makes scene
    /// objects.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SkinnedMeshRenderer renderer;
    private readonly Transform lower;
    private readonly Transform upper;

    public SkinnedMeshRendererTests()
    {
        var arm = new SceneObject("Arm");
        arm.Transform.Position = new Vector3(10, 0, 0);
        lower = new SceneObject("Lower").Transform;
        lower.SetParent(arm.Transform, keepWorldPose: false);
        upper = new SceneObject("Upper").Transform;
        upper.SetParent(lower, keepWorldPose: false);
        upper.LocalPosition = Vector3.UnitY;
        // The second bind pose takes mesh space into the upper bone's space, so the tip at (0, 2,
        // 0) sits at (0, 1, 0) from that bone. The middle vertex has weights 2 and 2, which count
        // as a half each: weights need not add up to 1.
        var mesh = new Mesh([Vector3.Zero, new Vector3(0, 1.5f, 0), new Vector3(0, 2, 0)], [[0, 1, 2]],
            bindPoses: [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
            boneWeights: [new BoneWeight(0, 1), new BoneWeight(0, 2, 1, 2), new BoneWeight(1, 1)]);
        renderer = arm.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [lower, upper];
        renderer.RootBone = lower;
        renderer.SharedMaterial = new Material(BuiltinShaders.UIDefault, "Skin");
    }

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 seen) => Assert.True(Vector3.Distance(expected, seen) < 1e-5f, $"expected {expected}, saw {seen}");

    [Fact]
    public void A_bent_bone_moves_its_vertices_and_the_shared_ones_by_half_in_the_mesh_the_scene_draws()
    {
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(10, 1, -10);
        var rest = renderer.DrawnMesh!;
        Assert.Equal(renderer.SharedMesh!.Vertices, rest.Vertices);
        Assert.Same(rest, renderer.DrawnMesh);

        upper.LocalRotation = Bend;
        // Taken from the frame's draw commands, so this covers what the scene draws and not just
        // the property. Single also fails if the renderer is drawn twice.
        var drawn = RenderingSystem.For(host.Loop).BuildFrame().Passes.SelectMany(pass => pass.Commands).OfType<DrawRendererCommand>().Single().Mesh;

        var tip = Vector3.UnitY + Vector3.Transform(Vector3.UnitY, Bend);
        Near(Vector3.Zero, drawn.Vertices[0]);
        // The lower bone leaves this vertex at (0, 1.5, 0) and the upper one takes it to (-0.5, 1,
        // 0), so the mean is (-0.25, 1.25, 0).
        Near((new Vector3(0, 1.5f, 0) + Vector3.UnitY + Vector3.Transform(new Vector3(0, 0.5f, 0), Bend)) / 2, drawn.Vertices[1]);
        Near(tip, drawn.Vertices[2]);
        // The renderer's matrix adds its x 10, which puts the tip at (9, 1, 0) in the world.
        Near(new Vector3(10, 0, 0) + tip, Vector3.Transform(drawn.Vertices[2], renderer.Transform.LocalToWorldMatrix));
    }

    [Fact]
    public void Moving_the_root_bone_moves_the_whole_mesh_and_a_missing_bone_leaves_its_vertices_in_place()
    {
        // The upper bone is a child of the lower one and moves along, so the tip reaches z 3 too.
        lower.Position += new Vector3(0, 0, 3);
        Near(new Vector3(0, 2, 3), renderer.DrawnMesh!.Vertices[2]);

        renderer.Bones = [lower, null];
        // Without its bone the tip returns to its mesh position at z 0, while the foot still
        // follows the lower bone.
        Near(new Vector3(0, 2, 0), renderer.DrawnMesh!.Vertices[2]);
        Near(new Vector3(0, 0, 3), renderer.DrawnMesh!.Vertices[0]);
    }

    [Fact]
    public void Bones_reassigned_to_another_rig_bend_the_mesh_by_that_rig()
    {
        var other = new SceneObject("OtherRig");
        other.Transform.SetParent(renderer.Transform, keepWorldPose: false);
        other.Transform.LocalPosition = new Vector3(5, 0, 0);
        var otherUpper = new SceneObject("OtherUpper").Transform;
        otherUpper.SetParent(other.Transform, keepWorldPose: false);
        otherUpper.LocalPosition = Vector3.UnitY;
        otherUpper.LocalRotation = Bend;
        // Keeps the first rig straight, so a bend in the result has to come from the other rig.
        upper.LocalRotation = Quaternion.Identity;

        renderer.Bones = [other.Transform, otherUpper];

        Near(new Vector3(5, 0, 0), renderer.DrawnMesh!.Vertices[0]);
        Near(new Vector3(5, 1, 0) + Vector3.Transform(Vector3.UnitY, Bend), renderer.DrawnMesh!.Vertices[2]);
    }

    [Fact]
    public void Bind_poses_set_on_a_mesh_copy_take_effect_on_the_next_draw_and_poses_leaving_weighted_bones_out_are_refused()
    {
        var before = renderer.DrawnMesh!;
        var copy = new Mesh(renderer.SharedMesh!);
        // The left matrix applies first: the tip goes down to (0, 1, 0), doubles to (0, 2, 0), and
        // the upper bone lifts it to (0, 3, 0).
        copy.BindPoses = [Matrix4x4.CreateScale(2f), Matrix4x4.CreateTranslation(0, -1, 0) * Matrix4x4.CreateScale(2f)];
        renderer.SharedMesh = copy;

        Near(new Vector3(0, 3, 0), renderer.DrawnMesh!.Vertices[2]);
        // A mesh handed out earlier keeps its vertices when the renderer skins a different one.
        Near(new Vector3(0, 2, 0), before.Vertices[2]);
        // The vertices weight bone 1, so a single pose is too few. The setter throws and leaves
        // the two earlier poses in place.
        Assert.Throws<ArgumentException>(() => copy.BindPoses = [Matrix4x4.Identity]);
        Assert.Equal(2, copy.BindPoses.Count);
    }

    [Fact]
    public void The_world_bounds_follow_the_root_bone()
    {
        var rest = renderer.Bounds;
        lower.Position += new Vector3(0, 0, 4);
        var moved = renderer.Bounds;
        Near(rest.Center + new Vector3(0, 0, 4), moved.Center);
        Near(rest.Size, moved.Size);
    }

    /// <summary>
    /// With two bind poses the valid bones are 0 and 1, so bone 2 is the first one out of range.
    /// NaN has its own row because a plain "less than zero" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, "weights bone 2, but it has 2 bind poses")]
    [InlineData(0, -1f, "bone weight of -1")]
    [InlineData(0, float.NaN, "bone weight of NaN")]
    public void Weights_on_bones_without_bind_poses_or_that_are_negative_are_refused(int bone, float weight, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [], bindPoses: [Matrix4x4.Identity, Matrix4x4.Identity], name: "Bad",
            boneWeights: [new BoneWeight(bone, weight)]));
        Assert.Contains(message, error.Message);
    }
}
