/*
 * Checks PolygonDrawer, which turns an outline in the x/z plane into triangles and puts them on a
 * scene object as a mesh. Triangulation is judged without the engine: the triangles are rebuilt as
 * polygons with NetTopologySuite and compared with the outline by area. The other tests use a
 * HeadlessHost and look at the mesh filter, renderer and material left on the object, and at which
 * meshes stay alive when a new one replaces them.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Util;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Union;

namespace Gantry.Tests.Util;

public sealed class PolygonDrawerTests
{
    private static readonly GeometryFactory geometry = new();

    /// <summary>
    /// Several shapes come in both windings, because the triangles must face up whichever way the
    /// outline runs. Collinear and repeated points invite flat triangles, and the last two outlines
    /// have no area and must give no triangles.
    /// </summary>
    public static TheoryData<string, float[]> Outlines => new()
    {
        // name, x/z pairs in outline order
        { "square", [0, 0, 0, 1, 1, 1, 1, 0] },
        { "square the other way round", [0, 0, 1, 0, 1, 1, 0, 1] },
        { "hexagon", [2, 0, 4, 1, 4, 3, 2, 4, 0, 3, 0, 1] },
        { "L shape, concave", [0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2] },
        { "L shape the other way round", [0, 2, 1, 2, 1, 1, 2, 1, 2, 0, 0, 0] },
        { "U shape", [0, 0, 3, 0, 3, 3, 2, 3, 2, 1, 1, 1, 1, 3, 0, 3] },
        { "U shape the other way round", [0, 3, 1, 3, 1, 1, 2, 1, 2, 3, 3, 3, 3, 0, 0, 0] },
        { "arrow head, a reflex corner facing an ear", [0, 0, 2, 1, 4, 0, 2, 3] },
        { "collinear point on an edge", [0, 0, 1, 0, 2, 0, 2, 2, 0, 2] },
        { "collinear points on two edges of an L", [0, 0, 1, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2, 0, 1] },
        { "a repeated point", [0, 0, 1, 0, 1, 0, 1, 1, 0, 1] },
        { "a star of 24 points, every other one reflex", Star(24) },
        { "a line, no area", [0, 0, 1, 0, 2, 0] },
        { "two points", [0, 0, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Triangles_cover_the_outline_exactly_and_each_is_clockwise_from_above(string name, float[] xz)
    {
        // Each point lies 0.5 higher than the one before, so a triangulation that let height
        // influence it would show up.
        var outline = Enumerable.Range(0, xz.Length / 2).Select(i => new Vector3(xz[2 * i], 0.5f * i, xz[2 * i + 1])).ToArray();

        // The result is a flat list of indices into the outline, three to a triangle.
        var triangles = PolygonDrawer.Triangulate(outline).Chunk(3).Select(t => t.Select(i => outline[i]).ToArray()).ToList();

        // A negative area means clockwise from above; zero would be a flat triangle, which is
        // refused too.
        Assert.All(triangles, triangle => Assert.True(SignedArea(triangle) < 0, $"{name}: a triangle faces down or is flat"));
        var polygon = Polygon(outline);
        var covered = triangles.Count == 0 ? geometry.CreatePolygon() : CascadedPolygonUnion.Union([.. triangles.Select(Polygon)]);
        // The symmetric difference counts both gaps and spill-over, but a union hides triangles
        // that overlap.
        Assert.True(polygon.SymmetricDifference(covered).Area < 1e-5, $"{name}: the triangles leave part uncovered or spill over");
        // Overlap shows here: doubly covered ground would make the sum of the triangle areas
        // larger than the polygon.
        Assert.Equal(polygon.Area, triangles.Sum(t => -SignedArea(t)), 4);
    }

    [Fact]
    public void The_square_gives_its_known_triangles_and_every_point_keeps_its_height()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("area");
        Vector3[] square = [new(0, 0, 0), new(1, 2, 0), new(1, 0, 1), new(0, 3, 1)];

        PolygonDrawer.GenerateMeshToGameObject(square, go);

        var mesh = go.GetComponent<MeshFilter>()!.SharedMesh!;
        // Triangles 3-2-1 and 1-0-3 split the square along the diagonal from point 1 to point 3.
        Assert.Equal([3, 2, 1, 1, 0, 3], mesh.SubMeshes[0]);
        Assert.Equal(square, mesh.Vertices);
        // Normals point straight up even though the corners have heights 0, 2, 0 and 3.
        Assert.All(mesh.Normals, normal => Assert.Equal(Vector3.UnitY, normal));
        // The static helper adds only the filter; a renderer comes with DrawWithData.
        Assert.Null(go.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Fewer_than_three_points_give_a_mesh_without_triangles_and_no_object_does_nothing()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("area");

        PolygonDrawer.GenerateMeshToGameObject([new(0, 0, 0), new(1, 0, 1)], go);
        // Passes by not throwing.
        PolygonDrawer.GenerateMeshToGameObject([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)], null);

        var mesh = go.GetComponent<MeshFilter>()!.SharedMesh!;
        // Both points are kept as vertices with normals, and the index list is empty.
        Assert.Equal((2, 2, 0), (mesh.VertexCount, mesh.Normals.Count, mesh.SubMeshes[0].Count));
    }

    [Fact]
    public void Making_the_mesh_again_and_again_leaves_one_live_mesh_on_one_filter()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("area");
        var made = new List<EngineObject>();

        for (var i = 0; i < 1000; i++)
        {
            PolygonDrawer.GenerateMeshToGameObject([new(0, 0, 0), new(i + 1, 0, 0), new(0, 0, 1)], go);
            made.Add(go.GetComponent<MeshFilter>()!.Mesh!);
        }

        Assert.Single(go.GetComponents<MeshFilter>());
        // No frame is stepped in the loop, so each replaced mesh must be destroyed at once and not
        // at the end of a frame.
        Assert.Same(made[^1], Assert.Single(made, EngineObject.IsAlive));
    }

    [Fact]
    public void A_mesh_the_helper_did_not_make_or_a_collider_still_holds_is_kept()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("template");
        PolygonDrawer.GenerateMeshToGameObject([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], template);
        var shared = template.GetComponent<MeshFilter>()!.SharedMesh!;
        var other = new SceneObject("other");
        // The helper made this mesh for template, and other merely shares it, so replacing it on
        // other must not destroy it.
        other.AddComponent<MeshFilter>().SharedMesh = shared;
        var floor = new SceneObject("floor");
        PolygonDrawer.GenerateMeshToGameObject([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], floor);
        var held = floor.GetComponent<MeshFilter>()!.SharedMesh!;
        // The collider takes up the filter's mesh without being given one, as the last assertion
        // shows.
        floor.AddComponent<MeshCollider>();

        PolygonDrawer.GenerateMeshToGameObject([new(0, 0, 0), new(2, 0, 0), new(0, 0, 2)], other);
        PolygonDrawer.GenerateMeshToGameObject([new(0, 0, 0), new(2, 0, 0), new(0, 0, 2)], floor);

        Assert.True(EngineObject.IsAlive(shared), "another object's mesh");
        Assert.True(EngineObject.IsAlive(held), "the collider's mesh");
        Assert.Same(held, floor.GetComponent<MeshCollider>()!.SharedMesh);
    }

    [Fact]
    public void The_component_draws_with_its_own_material_unless_given_a_live_one()
    {
        using var host = new HeadlessHost();
        var drawer = new SceneObject("bound").AddComponent<PolygonDrawer>();
        var shader = new Shader("Test/Flat", [], "#version 330\n", "#version 330\n");
        drawer.material = new Material(shader, "own");
        var given = new Material(shader, "given");
        var destroyed = new Material(shader, "destroyed");
        // The variable still holds a reference after this, so the drawer has to test whether the
        // material is alive, not just whether it is null.
        EngineObject.DestroyNow(destroyed);
        Vector3[] triangle = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)];

        // Null and the destroyed material both fall back to the drawer's own. ToList runs the
        // three draws here, before the assertions below read the drawer.
        var used = new[] { null, destroyed, given }.Select(material =>
        {
            drawer.DrawWithData(triangle, material);
            return (drawer._curMaterial?.Name, drawer.GetComponent<MeshRenderer>()!.SharedMaterial?.Name);
        }).ToList();

        Assert.Equal([("own", "own"), ("own", "own"), ("given", "given")], used);
        Assert.Equal(triangle, drawer._vertices3D);
        // Three draws reuse one renderer.
        Assert.Single(drawer.SceneObject.GetComponents<MeshRenderer>());
    }

    [Fact]
    public void Drawing_from_the_markers_takes_their_local_positions_in_array_order()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("bound");
        // The offset would appear in the vertices if world positions were used.
        root.Transform.LocalPosition = new Vector3(10, 0, 10);
        var drawer = root.AddComponent<PolygonDrawer>();
        Vector3[] points = [new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(0, 0, 0)];
        // The children are made as p0 to p3 but listed in reverse, so child order and array order
        // give different outlines.
        var markers = points.Select((point, i) =>
        {
            var marker = new SceneObject($"p{i}");
            marker.Transform.SetParent(root.Transform);
            marker.Transform.LocalPosition = point;
            return marker.Transform;
        }).Reverse().ToList();
        drawer.vertices = [.. markers];

        drawer.DrawWithChild();

        Assert.Equal(points.Reverse(), drawer.GetComponent<MeshFilter>()!.SharedMesh!.Vertices);
        Assert.Equal(points.Reverse(), drawer._vertices3D);
    }

    /// <summary>
    /// Corners alternate between radius 10 and 6 at equal angles. With 24 points the step is 15°,
    /// and 6 lies well inside the line joining two outer corners (10 * cos 15° ≈ 9.66), so each
    /// inner corner is reflex.
    /// </summary>
    private static float[] Star(int points) =>
    [
        .. Enumerable.Range(0, points).SelectMany(i =>
        {
            var (angle, radius) = (2 * MathF.PI * i / points, i % 2 == 0 ? 10f : 6f);
            return new[] { radius * MathF.Cos(angle), radius * MathF.Sin(angle) };
        }),
    ];

    /// <summary>
    /// A ring must end on its starting point, so the first one is added again. Too few points or
    /// zero area give an empty polygon, which lets the outlines without area be compared as well.
    /// </summary>
    private static Polygon Polygon(IReadOnlyList<Vector3> points) =>
        points.Count < 3 || SignedArea(points) == 0
            ? geometry.CreatePolygon()
            : geometry.CreatePolygon([.. points.Select(p => new Coordinate(p.X, p.Z)), new Coordinate(points[0].X, points[0].Z)]);

    /// <summary>
    /// The shoelace formula over x and z, ignoring height; the modulo joins the last point to the
    /// first. The square (0,0), (1,0), (1,1), (0,1) gives +1 and the reverse order gives -1.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector3> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var (a, b) = (points[i], points[(i + 1) % points.Count]);
            area += a.X * b.Z - b.X * a.Z;
        }

        return area / 2f;
    }
}
