/*
 * Feeds handwritten glTF text and binary files to the content builder and checks the meshes that
 * come out or the problems it reports. The helpers all start from one triangle: TriangleBuffer
 * gives its bytes, TriangleScene wraps them in a document with any node list, and Triangle and
 * NestedChain supply the nodes. Passing tests build, start a headless host and load the mesh from
 * its bundle. Failing tests expect a build exception whose problem lines start with the source
 * file's path.
 */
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
    private static string Triangle(string placement = "\"translation\": [1, 2, 3]", string? bufferUri = null) =>
        TriangleScene($"[ {{ \"mesh\": 0, {placement} }} ]", "[0]", bufferUri);

    /// <summary>A glTF file whose nodes (JSON) may draw the triangle as mesh 0, its default scene's roots given.</summary>
    private static string TriangleScene(string nodes, string roots, string? bufferUri = null)
    {
        // The view sizes below must match this buffer: three positions and three normals take 3 x
        // 12 = 36 bytes each, three UVs take 24 and three short indices 6, so the views start at
        // 0, 36, 72 and 96.
        var bytes = TriangleBuffer();
        var uri = bufferUri ?? "data:application/octet-stream;base64," + Convert.ToBase64String(bytes);
        return $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": {{roots}} } ],
              "nodes": {{nodes}},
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

    /// <summary>The triangle in a chain of nested nodes, each moved by (1, 0, 0) from its parent and drawing it; the outermost also scales by 2.</summary>
    private static string NestedChain(int depth)
    {
        // Node i names node i + 1 as its child and the last names none, so node 0 is the only
        // root. Children are given by index, so the JSON itself stays shallow however deep the
        // chain is.
        var nodes = Enumerable.Range(0, depth).Select(i =>
            $"{{ \"mesh\": 0, \"translation\": [1, 0, 0]{(i == 0 ? ", \"scale\": [2, 2, 2]" : "")}{(i + 1 < depth ? $", \"children\": [{i + 1}]" : "")} }}");
        return TriangleScene($"[ {string.Join(", ", nodes)} ]", "[0]");
    }

    /// <summary>A binary glTF holding <paramref name="json"/> as its only chunk (its buffers inline).</summary>
    private static byte[] Glb(string json)
    {
        // A chunk's length must be a multiple of four, and JSON is padded with spaces: 10 bytes
        // get 2 more. The outer remainder keeps a length that already fits from getting 4.
        var chunk = Encoding.UTF8.GetBytes(json + new string(' ', (4 - Encoding.UTF8.GetByteCount(json) % 4) % 4));
        var glb = new List<byte>();
        // The file header comes first (magic, version 2, total length), then the chunk header (its
        // length and the JSON type). The total counts both headers, 12 and 8 bytes, as well as the
        // chunk.
        foreach (var word in new uint[] { 0x46546C67, 2, (uint)(12 + 8 + chunk.Length), (uint)chunk.Length, 0x4E4F534A }) glb.AddRange(BitConverter.GetBytes(word));
        glb.AddRange(chunk);
        return [.. glb];
    }

    private static byte[] TriangleBuffer()
    {
        float[] positions = [0, 0, 0, 1, 0, 0, 0, 1, 0];
        float[] normals = [0, 0, 1, 0, 0, 1, 0, 0, 1];
        float[] uvs = [0, 0, 1, 0, 0, 1];
        // The accessor reads three indices; the fourth only fills the buffer up to 104 bytes, a
        // multiple of four.
        ushort[] indices = [0, 1, 2, 0];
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
        // A packed bundle's path comes from the MD5 of its name in lower-case hex: the first two
        // digits name the folder and the rest the file.
        var md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("models/tri.gltf.k")));
        var mesh = AssetBundle.LoadFromFile(Path.Combine(fixture.Packaged, $"repo/{md5[..2]}/{md5[2..]}.k"))!.LoadAsset<Mesh>("tri.gltf")!;

        // The node's move is added and x is then negated: (1, 0, 0) becomes (2, 2, 3) and is
        // stored as (-2, 2, 3).
        Assert.Equal([new Vector3(-1, 2, 3), new Vector3(-2, 2, 3), new Vector3(-1, 3, 3)], mesh.Vertices);
        // Mirroring one axis turns the winding round, so the last two indices swap to keep the
        // front in front.
        Assert.Equal([0, 2, 1], mesh.SubMeshes.Single());
        Assert.All(mesh.Normals, normal => Assert.Equal(Vector3.UnitZ, normal));
        // V is flipped to 1 - v, so (0, 0) is stored as (0, 1).
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0)], mesh.Uv);
        // Clockwise seen from the viewer is the front, so the winding's face looks the way the source's normal does.
        var (a, b, c) = (mesh.Vertices[mesh.SubMeshes[0][0]], mesh.Vertices[mesh.SubMeshes[0][1]], mesh.Vertices[mesh.SubMeshes[0][2]]);
        // Here b - a is (0, 1, 0) and c - a is (-1, 0, 0); their cross product is (0, 0, 1), which
        // gives 1 against the normal.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[0]) > 0);
    }

    [Fact]
    public void A_binary_glb_is_read_as_its_gltf_is()
    {
        fixture.WriteSource("assets/models/tri.gltf", Triangle());
        // The binary file is converted from the text file just written, so both hold the same
        // model and any difference comes from the import.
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
        // A zero scale on y leaves the node's matrix without an inverse, which normals are usually
        // transformed with. The expected result is the source normals unchanged, while the third
        // vertex (0, 1, 0) collapses onto the origin.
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
        // The file exists and holds the right bytes, so the build can't be failing over a missing
        // or short buffer. Three steps up from assets/models lead to the fixture's root.
        var outside = Path.Combine(fixture.Root, "outside.bin");
        File.WriteAllBytes(outside, TriangleBuffer());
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

    /// <summary>
    /// The build runs on another thread and is awaited, so the timeout can end the test even while
    /// the build is still busy.
    /// </summary>
    [Theory(Timeout = 60_000)]
    [InlineData("chain.gltf")]
    [InlineData("chain.glb")]
    public async Task A_deep_node_hierarchy_builds_with_each_node_placed_below_its_parent(string file)
    {
        const int depth = 5000;
        var json = NestedChain(depth);
        // File.WriteAllBytes doesn't create folders, so the binary case needs this one made first.
        Directory.CreateDirectory(fixture.SourceFile("assets/models"));
        if (file.EndsWith(".glb", StringComparison.Ordinal)) File.WriteAllBytes(fixture.SourceFile($"assets/models/{file}"), Glb(json));
        else fixture.WriteSource($"assets/models/{file}", json);

        await Task.Run(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));
        using var host = new HeadlessHost();
        var mesh = fixture.LoadPackagedBundle($"models/{file}.k").LoadAsset<Mesh>(file)!;

        // Each node adds one submesh with three vertices of its own, so node i's start at 3 * i.
        // Node 1's corner lies at 1 + 2 x 1 = 3, stored as -3.
        Assert.Equal(depth, mesh.SubMeshes.Count);
        // Node i places the triangle's corner at 2 (i + 1) - 1 along glTF's x: its parents' moves, scaled by the outermost.
        Assert.All(new[] { 0, 1, depth - 1 }, i => Assert.Equal(new Vector3(-(2 * i + 1), 0, 0), mesh.Vertices[3 * i]));
    }

    /// <summary>
    /// Each row holds a label, the nodes, the scene's roots and the expected message. In the loop
    /// case nodes 1 and 2 can't be reached from root 0, so the check has to cover nodes outside the
    /// scene too.
    /// </summary>
    public static TheoryData<string, string, string, string> BadHierarchies => new()
    {
        { "child that is not a node", """[ { "mesh": 0, "children": [5] } ]""", "[0]", "node 0 names child 5, which is not a node" },
        { "child of two parents", """[ { "children": [2] }, { "children": [2] }, { "mesh": 0 } ]""", "[0, 1]", "node 2 is a child of both node 0 and node 1" },
        { "loop of children", """[ { "mesh": 0 }, { "children": [2] }, { "children": [1] } ]""", "[0]", "node 1 is its own ancestor" },
        { "node that is its own child", """[ { "mesh": 0, "children": [0] } ]""", "[0]", "node 0 is its own ancestor" },
        { "root that is a child", """[ { "children": [1] }, { "mesh": 0 } ]""", "[0, 1]", "scene 0 names node 1 as a root, but it is a child of node 0" },
        { "root that is not a node", """[ { "mesh": 0 } ]""", "[3]", "scene 0 names root 3, which is not a node" },
    };

    [Theory]
    [MemberData(nameof(BadHierarchies))]
    public void A_gltf_whose_nodes_do_not_form_trees_fails_the_build_naming_the_node(string problem, string nodes, string roots, string message)
    {
        fixture.WriteSource("assets/models/bad.gltf", TriangleScene(nodes, roots));

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        // The label is used only here, to tell which row failed.
        Assert.True(failure.Problems.Any(line => line.StartsWith($"assets/models/bad.gltf: it is not a readable glTF file: {message}", StringComparison.Ordinal)),
            $"{problem}: {failure.Message}");
    }
}
