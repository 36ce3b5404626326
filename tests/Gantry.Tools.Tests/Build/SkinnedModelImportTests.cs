/*
 * Builds a small glTF arm with the content builder, loads the packaged bundle back and checks the
 * skinned mesh, its bones and its clip. Both tests write the text from Arm to the same source path
 * and build before they load anything. The first test poses the bones and reads vertices from the
 * draw command of a freshly built frame, so it covers the skinning as well as the stored data. The
 * second reads the stored bone weights and the build's warnings. xUnit makes a new instance of the
 * class for each test, so each has its own temp folder.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Tools.Build;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Tests.Build;

/// <summary>
/// A two-bone arm: "Lower" at the origin and "Upper" one unit up, both under "Rig"; the mesh "Skin"
/// has a foot vertex on Lower, a tip at y 2 on Upper, a middle vertex shared by both, and one vertex
/// weighted five ways. The clip "bend" turns Upper by 90 degrees about glTF's z in one second.
/// </summary>
public sealed class SkinnedModelImportTests : IDisposable
{
    /// <summary>
    /// Sine and cosine of 45 degrees, about 0.7071. A quaternion holds half its angle, so (0, 0,
    /// Half, Half) is a turn of 90 degrees about z.
    /// </summary>
    private static readonly float Half = MathF.Sqrt(0.5f);

    /// <summary>
    /// Left unbuilt, because each test has to add its model before the build runs.
    /// </summary>
    private readonly BuiltFixture fixture = new(build: false);

    public void Dispose() => fixture.Dispose();

    private static string Arm()
    {
        var gltf = new GltfWriter();
        // Vertex order matters to the tests: 0 is the foot, 1 the tip, 2 the middle and 3, at x
        // 0.1, the one with five weights.
        var positions = gltf.Floats("VEC3", 0, 0, 0, 0, 2, 0, 0, 1, 0, 0.1f, 1, 0);
        var indices = gltf.Shorts("SCALAR", 0, 1, 2, 0, 3, 1);
        // These numbers index the skin's joints list, not the nodes: 0 is Lower (node 1) and 1 is
        // Upper (node 2).
        var joints0 = gltf.Shorts("VEC4", 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 1);
        // Vertex 3 has 0.4 + 0.3 + 0.1 + 0.05 = 0.85 here; its fifth weight, 0.15 in the second
        // set, brings the sum to 1.
        var weights0 = gltf.Floats("VEC4", 1, 0, 0, 0, 1, 0, 0, 0, 0.5f, 0.5f, 0, 0, 0.4f, 0.3f, 0.1f, 0.05f);
        var joints1 = gltf.Shorts("VEC4", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        var weights1 = gltf.Floats("VEC4", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0.15f, 0, 0, 0);
        // Matrices are stored column by column, so the last four numbers are Upper's translation
        // (0, -1, 0). It cancels Upper's rest position one unit up, which leaves the unposed mesh
        // where its vertices were written.
        var inverseBinds = gltf.Floats("MAT4", 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, -1, 0, 1);
        var times = gltf.Floats("SCALAR", 0, 1);
        var turns = gltf.Floats("VEC4", 0, 0, 0, 1, 0, 0, Half, Half);
        return gltf.Document(JObject.Parse($$"""
            { "scene": 0, "scenes": [ { "nodes": [0] } ],
              "nodes": [
                { "name": "Rig", "children": [1, 3] },
                { "name": "Lower", "children": [2] },
                { "name": "Upper", "translation": [0, 1, 0] },
                { "name": "Body", "mesh": 0, "skin": 0 } ],
              "skins": [ { "joints": [1, 2], "skeleton": 1, "inverseBindMatrices": {{inverseBinds}} } ],
              "meshes": [ { "name": "Skin", "primitives": [ { "attributes": { "POSITION": {{positions}}, "JOINTS_0": {{joints0}}, "WEIGHTS_0": {{weights0}}, "JOINTS_1": {{joints1}}, "WEIGHTS_1": {{weights1}} }, "indices": {{indices}} } ] } ],
              "animations": [ { "name": "bend",
                "samplers": [ { "input": {{times}}, "output": {{turns}}, "interpolation": "LINEAR" } ],
                "channels": [ { "sampler": 0, "target": { "node": 2, "path": "rotation" } } ] } ] }
            """));
    }

    /// <summary>The mesh the scene draws for <paramref name="renderer"/>, seen by a camera.</summary>
    private static Mesh Drawn(HeadlessHost host, SkinnedMeshRenderer renderer)
    {
        renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.Lit)!);
        // Builds a new frame on each call, so call it again after a pose change. Single fails
        // unless exactly one renderer is drawn over all passes, and the scene needs a camera
        // before the first call.
        return RenderingSystem.For(host.Loop).BuildFrame().Passes.SelectMany(pass => pass.Commands).OfType<DrawRendererCommand>().Single().Mesh;
    }

    private static void Near(Vector3 expected, Vector3 seen) => Assert.True(Vector3.Distance(expected, seen) < 1e-4f, $"expected {expected}, saw {seen}");

    [Fact]
    public void A_skinned_gltf_becomes_a_template_whose_mesh_bends_with_its_bones_and_whose_clip_turns_the_bone_as_the_channel_says()
    {
        fixture.WriteSource("assets/models/arm.gltf", Arm());

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        var bundle = fixture.LoadPackagedBundle("models/arm.gltf.k");
        var arm = Instantiator.Instantiate(bundle.LoadAsset<Template>("arm.gltf")!);
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 1, -10);
        var renderer = arm.GetComponentsInChildren<SkinnedMeshRenderer>().Single();
        var upper = arm.Transform.Find("Rig/Lower/Upper")!;

        // The bones must keep the order of the skin's joints list, as the vertices refer to them
        // by position in it.
        Assert.Equal(["Lower", "Upper"], renderer.Bones.Select(bone => bone!.Name));
        Assert.Equal("Lower", renderer.RootBone!.Name);
        Assert.Equal("Body", renderer.SceneObject.Name);
        Near(new Vector3(0, 2, 0), Drawn(host, renderer).Vertices[1]);

        // Turning Upper by 90 degrees about the engine's z brings the tip, one unit above it, to x -1.
        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var bent = Drawn(host, renderer);
        Near(new Vector3(-1, 1, 0), bent.Vertices[1]);
        // The middle vertex lies on Upper's pivot, so neither of its two bones moves it when Upper
        // turns.
        Near(new Vector3(0, 1, 0), bent.Vertices[2]);

        var clip = Assert.Single(bundle.LoadAssetWithSubAssets<AnimationClip>("arm.gltf"));
        Assert.Equal(("bend", 1f, true), (clip.Name, clip.Length, clip.Legacy));
        // Upper still holds the +90 degree turn set by hand, so the checks below pass only if
        // sampling replaces it with the clip's last key.
        arm.AddComponent<LegacyAnimation>().SampleAt(clip, 1f);
        // glTF's turn about z from +y towards -x is, with x mirrored, a turn from +y towards +x.
        Assert.True(Rotations.Angle(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2), upper.LocalRotation) < 0.01f, upper.LocalRotation.ToString());
        Near(new Vector3(1, 1, 0), Drawn(host, renderer).Vertices[1]);
    }

    [Fact]
    public void A_vertex_with_more_than_four_weights_keeps_the_four_largest_renormalised_with_one_warning_for_the_mesh()
    {
        fixture.WriteSource("assets/models/arm.gltf", Arm());

        var report = ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        var mesh = fixture.LoadPackagedBundle("models/arm.gltf.k").LoadAssetWithSubAssets<Mesh>("arm.gltf").Single();

        var crowded = mesh.BoneWeights[3];
        // The weights 0.4, 0.3, 0.15 and 0.1 sum to 0.95 once 0.05 is dropped, so the first is
        // stored as 0.4 / 0.95, about 0.421. Multiplying by 0.95 gives the source numbers back.
        // Bone 0 appears three times because slots naming the same bone are not merged.
        var kept = Enumerable.Range(0, 4).Select(slot => (crowded.BoneAt(slot), MathF.Round(crowded.WeightAt(slot) * 0.95f, 4))).ToArray();
        Assert.Equal([(0, 0.4f), (1, 0.3f), (0, 0.15f), (0, 0.1f)], kept);
        // Single looks at the whole report, so a warning about any other fixture source would fail
        // this too. The mesh is named after its node, Body, rather than the glTF mesh name Skin.
        var warning = Assert.Single(report.Warnings);
        Assert.StartsWith("assets/models/arm.gltf: mesh \"Body 0\" has vertices with more than 4 bone weights", warning);
    }
}
