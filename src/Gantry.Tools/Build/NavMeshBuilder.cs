using System.Numerics;
using Gantry.Engine.Navigation;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Build;

/// <summary>
/// Builds a navigation mesh from the walkable triangles of a glTF scene: the triangles of the mesh
/// nodes whose names start with the mark, welded where their corners meet, then merged with their
/// neighbours while the merged polygon stays convex seen from above. Triangles standing on edge
/// (walls: no area seen from above) are left out.
/// </summary>
public static class NavMeshBuilder
{
    public const string DefaultMark = "Walkable";

    // Corners closer than this are one vertex.
    private const float WeldStep = 1e-4f;

    public static JObject Build(string gltfPath, string mark)
    {
        var (positions, triangles) = GltfImporter.MarkedTriangles(gltfPath, mark);
        var vertices = new List<Vector3>();
        var welded = new Dictionary<(long, long, long), int>();
        var polygons = new List<List<int>>();
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            var corners = new List<int> { Weld(positions[triangles[t]]), Weld(positions[triangles[t + 1]]), Weld(positions[triangles[t + 2]]) };
            var area = NavMeshData.Cross(vertices[corners[0]], vertices[corners[1]], vertices[corners[2]]);
            if (corners.Distinct().Count() < 3 || MathF.Abs(area) < 1e-8f) continue;
            if (area < 0) corners.Reverse();
            polygons.Add(corners);
        }
        if (polygons.Count == 0) throw new InvalidDataException($"its glTF holds no walkable triangle (no mesh node named \"{mark}...\" with area seen from above)");
        MergeConvex(polygons, vertices);
        return new JObject
        {
            ["vertices"] = new JArray(vertices.Select(v => new JArray(v.X, v.Y, v.Z))),
            ["polygons"] = new JArray(polygons.Select(polygon => new JArray(polygon))),
        };

        int Weld(Vector3 position)
        {
            var key = ((long)MathF.Round(position.X / WeldStep), (long)MathF.Round(position.Y / WeldStep), (long)MathF.Round(position.Z / WeldStep));
            if (!welded.TryGetValue(key, out var index))
            {
                welded[key] = index = vertices.Count;
                vertices.Add(position);
            }
            return index;
        }
    }

    /// <summary>Joins neighbours across shared edges, longest edge first, while the result is convex; repeats until nothing joins.</summary>
    private static void MergeConvex(List<List<int>> polygons, List<Vector3> vertices)
    {
        var merged = true;
        while (merged)
        {
            merged = false;
            var owners = new Dictionary<(int, int), int>();
            for (var p = 0; p < polygons.Count; p++)
            {
                for (var e = 0; e < polygons[p].Count; e++) owners[(polygons[p][e], polygons[p][(e + 1) % polygons[p].Count])] = p;
            }
            var candidates = new List<(float Length, int A, int B, int First, int Second)>();
            foreach (var ((a, b), first) in owners)
            {
                if (owners.TryGetValue((b, a), out var second) && first < second)
                    candidates.Add((Vector3.DistanceSquared(vertices[a], vertices[b]), a, b, first, second));
            }
            var gone = new HashSet<int>();
            foreach (var (_, a, b, first, second) in candidates.OrderByDescending(c => c.Length))
            {
                if (gone.Contains(first) || gone.Contains(second)) continue;
                var joined = Join(polygons[first], polygons[second], a, b);
                if (!IsConvex(joined, vertices)) continue;
                polygons[first] = joined;
                gone.Add(second);
                merged = true;
            }
            for (var p = polygons.Count - 1; p >= 0; p--)
            {
                if (gone.Contains(p)) polygons.RemoveAt(p);
            }
        }
    }

    /// <summary>The outline of two counter-clockwise polygons sharing the edge a to b of the first (b to a of the second).</summary>
    private static List<int> Join(List<int> first, List<int> second, int a, int b)
    {
        var joined = Around(first, b, a);
        var rest = Around(second, a, b);
        joined.AddRange(rest.Skip(1).Take(rest.Count - 2));
        return joined;
    }

    /// <summary>The vertices of a polygon from <paramref name="from"/> round to <paramref name="to"/>, both included.</summary>
    private static List<int> Around(List<int> polygon, int from, int to)
    {
        var start = polygon.IndexOf(from);
        var result = new List<int>();
        for (var i = 0; i < polygon.Count; i++)
        {
            var vertex = polygon[(start + i) % polygon.Count];
            result.Add(vertex);
            if (vertex == to) break;
        }
        return result;
    }

    private static bool IsConvex(List<int> polygon, List<Vector3> vertices)
    {
        if (polygon.Distinct().Count() != polygon.Count) return false;
        for (var i = 0; i < polygon.Count; i++)
        {
            if (NavMeshData.Cross(vertices[polygon[i]], vertices[polygon[(i + 1) % polygon.Count]], vertices[polygon[(i + 2) % polygon.Count]]) < -1e-6f) return false;
        }
        return true;
    }
}
