using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Hosting;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class MeshImportTests : IDisposable
{
    private readonly BuiltFixture fixture = new(build: false);

    public void Dispose() => fixture.Dispose();

    /// <summary>A glTF file with one triangle (with normals and UVs) under a node moved by (1, 2, 3), its buffer inline unless <paramref name="bufferUri"/> names its file.</summary>
    private static string Triangle(int lastIndex = 2, string placement = "\"translation\": [1, 2, 3]", string? bufferUri = null)
    {
        var bytes = TriangleBuffer(lastIndex);
        var uri = bufferUri ?? "data:application/octet-stream;base64," + Convert.ToBase64String(bytes);
        return $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [0] } ],
              "nodes": [ { "mesh": 0, {{placement}} } ],
              "meshes": [ { "name": "tri", "primitives": [ { "attributes": { "POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2 }, "indices": 3 } ] } ],
              "buffers": [ { "byteLength": {{bytes.Length}}, "uri": "{{uri}}" } ],
              "bufferViews": [
                { "buffer": 0, "byteOffset": 0, "byteLength": 36 }, { "buffer": 0, "byteOffset": 36, "byteLength": 36 },
                { "buffer": 0, "byteOffset": 72, "byteLength": 24 }, { "buffer": 0, "byteOffset": 96, "byteLength": 6 } ],
              "accessors": [
                { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] },
                { "bufferView": 1, "componentType": 5126, "count": 3, "type": "VEC3" },
                { "bufferView": 2, "componentType": 5126, "count": 3, "type": "VEC2" },
                { "bufferView": 3, "componentType": 5123, "count": 3, "type": "SCALAR" } ] }
            """;
    }

    private static byte[] TriangleBuffer(int lastIndex)
    {
        float[] positions = [0, 0, 0, 1, 0, 0, 0, 1, 0];
        float[] normals = [0, 0, 1, 0, 0, 1, 0, 0, 1];
        float[] uvs = [0, 0, 1, 0, 0, 1];
        ushort[] indices = [0, 1, (ushort)lastIndex, 0];
        var bytes = new List<byte>();
        foreach (var f in positions.Concat(normals).Concat(uvs)) bytes.AddRange(BitConverter.GetBytes(f));
        foreach (var i in indices) bytes.AddRange(BitConverter.GetBytes(i));
        return [.. bytes];
    }

    [Fact]
    public void A_gltf_mesh_is_stored_in_the_left_handed_frame_with_its_node_placement_baked_in()
    {
        fixture.WriteSource("assets/models/tri.gltf", Triangle());

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        var md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("models/tri.gltf.k")));
        var mesh = AssetBundle.LoadFromFile(Path.Combine(fixture.Packaged, $"repo/{md5[..2]}/{md5[2..]}.k"))!.LoadAsset<Mesh>("tri.gltf")!;

        Assert.Equal([new Vector3(-1, 2, 3), new Vector3(-2, 2, 3), new Vector3(-1, 3, 3)], mesh.Vertices);
        Assert.Equal([0, 2, 1], mesh.SubMeshes.Single());
        Assert.All(mesh.Normals, normal => Assert.Equal(Vector3.UnitZ, normal));
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0)], mesh.Uv);
    }

    [Fact]
    public void A_binary_glb_is_read_as_its_gltf_is()
    {
        fixture.WriteSource("assets/models/tri.gltf", Triangle());
        SharpGLTF.Schema2.ModelRoot.Load(fixture.SourceFile("assets/models/tri.gltf")).SaveGLB(fixture.SourceFile("assets/models/bin.glb"));

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        var text = fixture.LoadPackagedBundle("models/tri.gltf.k").LoadAsset<Mesh>("tri.gltf")!;
        var binary = fixture.LoadPackagedBundle("models/bin.glb.k").LoadAsset<Mesh>("bin.glb")!;

        Assert.Equal(text.Vertices, binary.Vertices);
        Assert.Equal(text.SubMeshes.Single(), binary.SubMeshes.Single());
    }

    [Fact]
    public void A_node_scaled_flat_keeps_its_normals_so_the_stored_mesh_still_loads()
    {
        fixture.WriteSource("assets/models/flat.gltf", Triangle(placement: "\"scale\": [1, 0, 1]"));

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        var md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("models/flat.gltf.k")));
        var mesh = AssetBundle.LoadFromFile(Path.Combine(fixture.Packaged, $"repo/{md5[..2]}/{md5[2..]}.k"))!.LoadAsset<Mesh>("flat.gltf")!;

        Assert.Equal([new Vector3(0, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 0, 0)], mesh.Vertices);
        Assert.All(mesh.Normals, normal => Assert.Equal(Vector3.UnitZ, normal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gltf_naming_a_file_outside_its_folder_fails_the_build_without_reading_it(bool absolute)
    {
        var outside = Path.Combine(fixture.Root, "outside.bin");
        File.WriteAllBytes(outside, TriangleBuffer(2));
        var uri = absolute ? outside : "../../../outside.bin";
        fixture.WriteSource("assets/models/tri.gltf", Triangle(bufferUri: uri));

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        Assert.Contains(failure.Problems, line => line.StartsWith("assets/models/tri.gltf: ", StringComparison.Ordinal) && line.Contains($"it names the file \"{uri}\", which lies outside its folder"));
    }

    [Fact]
    public void A_gltf_file_that_cannot_be_read_fails_the_build_naming_it()
    {
        fixture.WriteSource("assets/models/broken.gltf", "{ \"asset\": ");

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        Assert.Contains(failure.Problems, line => line.StartsWith("assets/models/broken.gltf: it is not a readable glTF file", StringComparison.Ordinal));
    }
}
