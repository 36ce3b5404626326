/*
 * Checks the overall bounding box of an object tree and the shadow switches for its skinned
 * renderers. Each test starts a HeadlessHost, builds a small hierarchy and calls MeshUtils on its
 * top object. Results are read from the returned box or from the renderers themselves.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Util.Tools;

namespace Gantry.Tests.Util.Tools;

public class MeshUtilsTests
{
    /// <summary>
    /// The cube's centre is at (3, 2, 0) and the model's own position is (1, 1, 0). At size 1 the
    /// cube spans (2.5, 1.5, -0.5) to (3.5, 2.5, 0.5), and taking in the model's point pulls the
    /// minimum to (1, 1, -0.5). At size 0.05 the cube does not count, so the box shrinks to that
    /// point.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Cubes => new()
    {
        { 1f, new Vector3(1, 1, -0.5f), new Vector3(3.5f, 2.5f, 0.5f) },
        { 0.05f, new Vector3(1, 1, 0), new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Cubes))]
    public void The_overall_box_holds_the_meshes_big_enough_to_count_and_the_objects_position(float cubeSize, Vector3 min, Vector3 max)
    {
        using var host = new HeadlessHost();
        var model = new SceneObject("Model");
        model.Transform.Position = new Vector3(1, 1, 0);
        var part = new SceneObject("Part");
        part.Transform.SetParent(model.Transform);
        part.Transform.Position = new Vector3(3, 2, 0);
        part.Transform.LocalScale = new Vector3(cubeSize);
        part.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        part.AddComponent<MeshRenderer>();

        var box = MeshUtils.GetOverallBounds(model);

        Assert.True(Vector3.Distance(min, box.Min) < 1e-4f && Vector3.Distance(max, box.Max) < 1e-4f, $"{box}");
    }

    [Fact]
    public void The_shadow_switches_reach_every_skinned_mesh_below_the_object_and_leave_plain_meshes_alone()
    {
        using var host = new HeadlessHost();
        var model = new SceneObject("Model");
        var body = model.AddComponent<SkinnedMeshRenderer>();
        var cape = new SceneObject("Cape");
        cape.Transform.SetParent(model.Transform);
        var capeSkin = cape.AddComponent<SkinnedMeshRenderer>();
        var sword = new SceneObject("Sword");
        sword.Transform.SetParent(model.Transform);
        var plain = sword.AddComponent<MeshRenderer>();

        MeshUtils.SetSkinnedMeshRendererCastShadow(model, false);
        MeshUtils.SetSkinnedMeshRendererReceiveShadow(model, false);
        // A null object must be accepted without a throw.
        MeshUtils.SetSkinnedMeshRendererCastShadow(null, false);

        Assert.All(new[] { body, capeSkin }, skin => Assert.Equal((ShadowCastingMode.Off, false), (skin.ShadowCastingMode, skin.ReceiveShadows)));
        Assert.Equal((ShadowCastingMode.On, true), (plain.ShadowCastingMode, plain.ReceiveShadows));
        MeshUtils.SetSkinnedMeshRendererCastShadow(model, true);
        Assert.Equal(ShadowCastingMode.On, capeSkin.ShadowCastingMode);
    }

    [Fact]
    public void A_skinned_mesh_counts_in_the_overall_box_where_its_bones_put_it()
    {
        using var host = new HeadlessHost();
        var model = new SceneObject("Model");
        var bone = new SceneObject("Bone").Transform;
        bone.SetParent(model.Transform);
        var cube = Mesh.Cube();
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        // Each vertex follows bone 0 with full weight and the bind pose is identity, so a bone at
        // x = 4 carries the cube to 3.5..4.5. Joined with the model at the origin, x runs from 0
        // to 4.5.
        skin.SharedMesh = new Mesh(cube.Vertices, cube.SubMeshes, bindPoses: [Matrix4x4.Identity], boneWeights: [.. cube.Vertices.Select(_ => new BoneWeight(0, 1))]);
        skin.Bones = [bone];
        bone.Position = new Vector3(4, 0, 0);

        var box = MeshUtils.GetOverallBounds(model);

        Assert.Equal((new Vector3(0, -0.5f, -0.5f), new Vector3(4.5f, 0.5f, 0.5f)), (box.Min, box.Max));
    }
}
