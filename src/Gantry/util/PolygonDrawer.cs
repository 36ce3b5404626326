using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Util;

/// <summary>Flat ground meshes from outlines drawn on the x/z plane (map areas, zones).</summary>
public static class PolygonDrawer
{
    /// <summary>
    /// Fills the mesh filter of <paramref name="go"/> (added when missing) with the polygon the
    /// points outline in x and z: the points are the vertices, every normal points up. An outline
    /// of fewer than three points gives a mesh without triangles.
    /// </summary>
    public static void GenerateMeshToGameObject(IReadOnlyList<Vector3> vertices, SceneObject? go)
    {
        if (go is null) return;
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        go.GetOrAddComponent<MeshFilter>().Mesh = new Mesh(vertices, [Triangulate(vertices)], normals, name: go.Name);
    }

    /// <summary>
    /// Ear clipping of a simple polygon in x and z: triangle indices into the outline, each
    /// triangle wound the way the outline runs. Collinear corners are dropped without a triangle.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector3> outline)
    {
        var remaining = Enumerable.Range(0, outline.Count).ToList();
        var triangles = new List<int>();
        var orientation = MathF.Sign(SignedArea(outline));
        var misses = 0;
        for (var i = 0; remaining.Count >= 3 && misses < remaining.Count; i++)
        {
            var count = remaining.Count;
            int previous = remaining[(i + count - 1) % count], corner = remaining[i % count], next = remaining[(i + 1) % count];
            var turn = Cross(outline[previous], outline[corner], outline[next]);
            if (turn == 0f)
            {
                remaining.RemoveAt(i % count);
                misses = 0;
                i--;
                continue;
            }

            if (MathF.Sign(turn) != orientation || remaining.Any(other => other != previous && other != corner && other != next
                    && Inside(outline[other], outline[previous], outline[corner], outline[next], orientation)))
            {
                misses++;
                continue;
            }

            triangles.AddRange([previous, corner, next]);
            remaining.RemoveAt(i % count);
            misses = 0;
            i--;
        }

        return [.. triangles];
    }

    private static float SignedArea(IReadOnlyList<Vector3> outline)
    {
        var area = 0f;
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            area += a.X * b.Z - b.X * a.Z;
        }

        return area / 2f;
    }

    private static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    // On an edge counts as inside, so a corner touching the ear keeps it from being cut.
    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, int orientation) =>
        MathF.Sign(Cross(a, b, p)) != -orientation && MathF.Sign(Cross(b, c, p)) != -orientation && MathF.Sign(Cross(c, a, p)) != -orientation;
}
