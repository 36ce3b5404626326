/*
 * Tests the winding of a cube mesh built in code and the reading of mesh records from an asset
 * bundle. The bundle test builds JSON records, writes them through the fixture to a file, opens
 * that file as a bundle and asks for each mesh by file name. xUnit makes a new instance for each
 * test, so each one has its own fixture, disposed when it ends.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Newtonsoft.Json.Linq;
using static Gantry.Engine.Tests.Assets.BundleFixture;

namespace Gantry.Engine.Tests.Assets;

public sealed class MeshAssetTests : IDisposable
{
    private readonly BundleFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Holds three vertices and no normals, so indices 0 to 2 are valid and the loaded mesh has
    /// empty Normals. One-element outer arrays use initializers, because new JArray(inner) would
    /// pick the copy constructor and lose a level of nesting.
    /// </summary>
    private static JObject Record(params int[] triangle) => new()
    {
        ["vertices"] = new JArray(new JArray(0, 0, 0), new JArray(1, 0, 0), new JArray(0, 1, 0)),
        ["uv"] = new JArray(new JArray(0, 0), new JArray(1, 0), new JArray(0, 1)),
        ["subMeshes"] = new JArray { new JArray(triangle.Cast<object>().ToArray()) },
        ["bindPoses"] = new JArray { new JArray(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1) },
        ["boneWeights"] = new JArray(new JArray(0, 1), new JArray(0, 0.5, 0, 0.5), new JArray(0, 1)),
    };

    [Fact]
    public void Every_face_of_the_cube_winds_clockwise_seen_from_outside_so_culling_keeps_the_outside()
    {
        var cube = Mesh.Cube(2);

        // Clockwise seen from the viewer is the front, whose face normal is (b - a) x (c - a).
        Assert.All(cube.SubMeshes[0].Chunk(3), triangle =>
        {
            var (a, b, c) = (cube.Vertices[triangle[0]], cube.Vertices[triangle[1]], cube.Vertices[triangle[2]]);
            // Only the sign matters, so the cross product needs no normalizing.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), cube.Normals[triangle[0]]) > 0, $"the face of normal {cube.Normals[triangle[0]]}");
        });
    }

    [Fact]
    public void A_stored_mesh_reads_back_and_one_with_an_index_past_its_vertices_is_refused_by_name()
    {
        var writer = new BundleWriter("models.k");
        writer.Add("models/tri.mesh", AssetKind.Mesh, Json(Record(0, 1, 2)));
        writer.Add("models/bad.mesh", AssetKind.Mesh, Json(Record(0, 1, 7)));
        using var log = EngineLogCapture.Start();
        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;

        var mesh = bundle.LoadAsset<Mesh>("tri.mesh")!;
        Assert.Equal([0, 1, 2], mesh.SubMeshes.Single());
        Assert.Equal(new Vector2(1, 0), mesh.Uv[1]);
        Assert.Equal(Matrix4x4.Identity, mesh.BindPoses.Single());
        Assert.Equal(new BoneWeight(0, 0.5f, 0, 0.5f), mesh.BoneWeights[1]);
        Assert.Empty(mesh.Normals);

        // The bad record spoils neither the bundle nor tri.mesh; just this request gives null.
        Assert.Null(bundle.LoadAsset<Mesh>("bad.mesh"));
        Assert.Contains(log.Errors, line => line.Contains("models/bad.mesh") && line.Contains("refers to vertex 7, but it has 3 vertices"));
    }
}
