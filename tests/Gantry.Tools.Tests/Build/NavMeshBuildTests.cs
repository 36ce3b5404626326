/*
 * Builds navigation meshes from a glTF floor and a .navmesh file that names it, then queries the
 * result or checks the reported problem. Floor supplies the same geometry to both tests: an
 * L-shaped floor and a copy of it as a roof. The passing test loads the mesh, samples points on
 * it, then attaches it to a scene object so that a path can be found across it.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Navigation;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class NavMeshBuildTests : IDisposable
{
    private readonly BuiltFixture fixture = new(build: false);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A glTF floor of three unit squares in an L (x 0..2 by z 0..1, and x 0..1 by z 1..2) drawn by
    /// the node "Walkable_floor", and again 5 higher by the unmarked node "Roof".
    /// </summary>
    private static string Floor()
    {
        // Vertices 0 to 2 lie at z = 0, 3 to 5 at z = 1, and 6 and 7 at z = 2. Each square takes
        // two triangles; the first is 0, 1, 4 and 0, 4, 3.
        float[] positions = [0, 0, 0, 1, 0, 0, 2, 0, 0, 0, 0, 1, 1, 0, 1, 2, 0, 1, 0, 0, 2, 1, 0, 2];
        ushort[] indices = [0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4, 3, 4, 7, 3, 7, 6];
        // Positions must come before indices to match the views below: 24 floats take 96 bytes and
        // 18 shorts take 36.
        var bytes = positions.SelectMany(BitConverter.GetBytes).Concat(indices.SelectMany(BitConverter.GetBytes)).ToArray();
        return $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [0, 1] } ],
              "nodes": [ { "name": "Walkable_floor", "mesh": 0 }, { "name": "Roof", "mesh": 0, "translation": [0, 5, 0] } ],
              "meshes": [ { "name": "floor", "primitives": [ { "attributes": { "POSITION": 0 }, "indices": 1 } ] } ],
              "buffers": [ { "byteLength": {{bytes.Length}}, "uri": "data:application/octet-stream;base64,{{Convert.ToBase64String(bytes)}}" } ],
              "bufferViews": [ { "buffer": 0, "byteOffset": 0, "byteLength": 96 }, { "buffer": 0, "byteOffset": 96, "byteLength": 36 } ],
              "accessors": [
                { "bufferView": 0, "componentType": 5126, "count": 8, "type": "VEC3", "min": [0, 0, 0], "max": [2, 0, 2] },
                { "bufferView": 1, "componentType": 5123, "count": 18, "type": "SCALAR" } ] }
            """;
    }

    [Fact]
    public void The_marked_nodes_of_a_gltf_become_a_mesh_of_few_convex_polygons_that_paths_cross()
    {
        fixture.WriteSource("assets/stage/ground.gltf", Floor());
        // No "walkable" is given, so the default marking decides: it takes Walkable_floor and
        // leaves out Roof.
        fixture.WriteSource("assets/stage/ground.navmesh", "{ \"gltf\": \"ground.gltf\" }");

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        var mesh = fixture.LoadPackagedBundle("stage/ground.navmesh.k").LoadAsset<NavMeshData>("ground.navmesh")!;

        // Six triangles merge into the two convex pieces an L needs; the roof is not walkable.
        Assert.Equal(2, mesh.PolygonCount);
        // A roof polygon would show up here with a height of 5.
        Assert.All(mesh.Vertices, vertex => Assert.Equal(0, vertex.Y));
        Assert.True(mesh.SamplePosition(new Vector3(-1.5f, 0, 0.5f), 0.01f, out _), "x is mirrored into the engine's frame");
        // The nearest floor is half a unit away, far beyond the 0.01 search distance, so a
        // neighbouring square can't answer for the missing one.
        Assert.False(mesh.SamplePosition(new Vector3(-1.5f, 0, 1.5f), 0.01f, out _), "the L's missing square");
        var surface = new Gantry.Engine.Scene.SceneObject("Ground").AddComponent<NavMeshSurface>();
        // CalculatePath takes no mesh argument, so the data has to be put into the scene through a
        // surface first.
        surface.NavMeshData = mesh;
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-1.75f, 0, 0.25f), new Vector3(-0.25f, 0, 1.75f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The straight line between the ends runs exactly through the L's inner corner, and the
        // path still lists that point.
        Assert.Equal([new Vector3(-1.75f, 0, 0.25f), new Vector3(-1, 0, 1), new Vector3(-0.25f, 0, 1.75f)], path.Corners);
    }

    /// <summary>
    /// The cases are no glTF named, a named file that doesn't exist beside the source, a "walkable"
    /// value that matches neither node, and one that is a number instead of text.
    /// </summary>
    [Theory]
    [InlineData("{ }", "needs \"gltf\"")]
    [InlineData("{ \"gltf\": \"missing.gltf\" }", "assets/stage/missing.gltf does not exist")]
    [InlineData("{ \"gltf\": \"ground.gltf\", \"walkable\": \"Lawn\" }", "no walkable triangle")]
    [InlineData("{ \"gltf\": \"ground.gltf\", \"walkable\": 3 }", "\"walkable\"")]
    public void A_navigation_mesh_source_that_cannot_be_built_fails_the_build_naming_it(string source, string problem)
    {
        // The floor is valid in each case, so the problem must be reported against the .navmesh
        // file and not the glTF.
        fixture.WriteSource("assets/stage/ground.gltf", Floor());
        fixture.WriteSource("assets/stage/ground.navmesh", source);

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        Assert.Contains(failure.Problems, line => line.StartsWith("assets/stage/ground.navmesh: ", StringComparison.Ordinal) && line.Contains(problem));
    }
}
