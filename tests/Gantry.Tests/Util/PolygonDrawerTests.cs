using System.Numerics;
using Gantry.Util;

namespace Gantry.Tests.Util;

public sealed class PolygonDrawerTests
{
    public static TheoryData<string, float[], int> Outlines => new()
    {
        // name, x/z pairs, triangles
        { "square", [0, 0, 0, 1, 1, 1, 1, 0], 2 },
        { "square the other way round", [0, 0, 1, 0, 1, 1, 0, 1], 2 },
        { "L shape, concave", [0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2], 4 },
        { "arrow head, a reflex corner facing an ear", [0, 0, 2, 1, 4, 0, 2, 3], 2 },
        { "collinear point on an edge", [0, 0, 1, 0, 2, 0, 2, 2, 0, 2], 3 },
        { "a line, no area", [0, 0, 1, 0, 2, 0], 0 },
        { "two points", [0, 0, 1, 1], 0 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Triangles_cover_the_outline_exactly_and_run_its_way(string name, float[] xz, int triangleCount)
    {
        var outline = Enumerable.Range(0, xz.Length / 2).Select(i => new Vector3(xz[2 * i], 7f, xz[2 * i + 1])).ToArray();

        var indices = PolygonDrawer.Triangulate(outline);

        Assert.True(indices.Length == 3 * triangleCount, name);
        var outlineArea = Area(outline);
        var areas = indices.Chunk(3).Select(t => Area([outline[t[0]], outline[t[1]], outline[t[2]]])).ToList();
        Assert.All(areas, area => Assert.True(MathF.Sign(area) == MathF.Sign(outlineArea) && area != 0, name));
        Assert.Equal(outlineArea, areas.Sum(), 4);
    }

    [Fact]
    public void The_mesh_replaces_an_earlier_one_and_keeps_the_points_as_given()
    {
        using var host = new Gantry.Engine.Hosting.HeadlessHost();
        var go = new Gantry.Engine.Scene.SceneObject("area");
        Vector3[] outline = [new(0, 1, 0), new(0, 2, 1), new(1, 3, 1)];

        PolygonDrawer.GenerateMeshToGameObject([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)], go);
        PolygonDrawer.GenerateMeshToGameObject(outline, go);

        var mesh = go.GetComponent<Gantry.Engine.Rendering.Renderers.MeshFilter>()!.Mesh!;
        Assert.Equal(outline, mesh.Vertices);
        Assert.Single(go.GetComponents<Gantry.Engine.Rendering.Renderers.MeshFilter>());
        Assert.Equal(3, mesh.SubMeshes[0].Count);
    }

    private static float Area(IReadOnlyList<Vector3> points)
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
