using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Navigation;

/// <summary>
/// A navigation mesh: convex polygons over shared vertices, in world coordinates, y up. Two
/// polygons that share an edge (the same two vertex indices) are neighbours. Convexity is judged on
/// the ground plane (x, z); vertices on a straight line along an edge are allowed, so a long edge
/// can meet several neighbours. Polygons are kept counter-clockwise seen from above.
/// </summary>
public sealed class NavMeshData : EngineObject
{
    private readonly Vector3[] vertices;
    private readonly int[][] polygons;
    private readonly int[][] neighbours;
    private readonly PolygonGrid grid;

    /// <summary>Builds the mesh, or refuses it with an <see cref="ArgumentException"/> naming the first fault.</summary>
    public NavMeshData(IReadOnlyList<Vector3> vertices, IReadOnlyList<IReadOnlyList<int>> polygons, string name = "")
    {
        Name = name;
        this.vertices = [.. vertices];
        for (var i = 0; i < this.vertices.Length; i++)
        {
            if (!float.IsFinite(this.vertices[i].X + this.vertices[i].Y + this.vertices[i].Z)) throw new ArgumentException($"vertex {i} is not finite");
        }
        this.polygons = new int[polygons.Count][];
        for (var p = 0; p < polygons.Count; p++) this.polygons[p] = CheckedPolygon(p, polygons[p]);
        neighbours = Neighbours(this.polygons);
        grid = new PolygonGrid(this.vertices, this.polygons);
    }

    public IReadOnlyList<Vector3> Vertices => vertices;

    public int PolygonCount => polygons.Length;

    /// <summary>The vertex indices of a polygon, counter-clockwise seen from above.</summary>
    public IReadOnlyList<int> Polygon(int index) => polygons[index];

    /// <summary>The vertices as stored, for the path search's inner loop.</summary>
    internal Vector3[] VertexArray => vertices;

    /// <summary>A polygon's vertex indices as stored, counter-clockwise seen from above.</summary>
    internal int[] PolygonIndices(int index) => polygons[index];

    /// <summary>The polygons across each edge of a polygon (-1 where there is none), as stored.</summary>
    internal int[] NeighboursOf(int polygon) => neighbours[polygon];


    /// <summary>The mesh point nearest <paramref name="point"/> no farther than <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (!float.IsFinite(point.X + point.Y + point.Z) || !(maxDistance >= 0)) return false;
        var best = maxDistance;
        var found = false;
        foreach (var polygon in grid.Near(point, maxDistance))
        {
            if (grid.DistanceToBox(polygon, point) > best) continue;
            var closest = ClosestPointOn(polygon, point);
            var distance = Vector3.Distance(closest, point);
            if (distance > best) continue;
            (hit, best, found) = (new NavMeshHit(closest, distance, polygon), distance, true);
        }
        return found;
    }

    /// <summary>The point of a polygon nearest <paramref name="point"/>, over the fan of triangles from its first vertex.</summary>
    internal Vector3 ClosestPointOn(int polygon, Vector3 point)
    {
        var indices = polygons[polygon];
        var a = vertices[indices[0]];
        var best = a;
        var bestDistance = float.PositiveInfinity;
        for (var i = 1; i + 1 < indices.Length; i++)
        {
            var candidate = ClosestPointOnTriangle(point, a, vertices[indices[i]], vertices[indices[i + 1]]);
            var distance = Vector3.DistanceSquared(candidate, point);
            if (distance < bestDistance) (best, bestDistance) = (candidate, distance);
        }
        return best;
    }

    /// <summary>The distance on the ground plane and in height from a point to a polygon's bounds, a lower bound of its true distance.</summary>
    internal float DistanceToBox(int polygon, Vector3 point) => grid.DistanceToBox(polygon, point);

    /// <summary>The middle of a polygon's vertices.</summary>
    internal Vector3 Centre(int polygon)
    {
        var sum = Vector3.Zero;
        foreach (var index in polygons[polygon]) sum += vertices[index];
        return sum / polygons[polygon].Length;
    }

    /// <summary>Twice the signed area of the triangle origin, a, b on the ground plane: positive when b lies left of the way from origin to a, seen from above (x right, z up).</summary>
    public static float Cross(Vector3 origin, Vector3 a, Vector3 b) =>
        (a.X - origin.X) * (b.Z - origin.Z) - (a.Z - origin.Z) * (b.X - origin.X);

    private int[] CheckedPolygon(int index, IReadOnlyList<int> given)
    {
        if (given.Count < 3) throw new ArgumentException($"polygon {index} has {given.Count} vertices; a polygon has at least 3");
        var polygon = given.ToArray();
        foreach (var vertex in polygon)
        {
            if (vertex < 0 || vertex >= vertices.Length) throw new ArgumentException($"polygon {index} names vertex {vertex}, outside 0..{vertices.Length - 1}");
        }
        if (polygon.Distinct().Count() != polygon.Length) throw new ArgumentException($"polygon {index} names a vertex twice");
        var area = 0f;
        for (var i = 0; i < polygon.Length; i++) area += Cross(vertices[polygon[0]], vertices[polygon[i]], vertices[polygon[(i + 1) % polygon.Length]]);
        if (MathF.Abs(area) < 1e-8f) throw new ArgumentException($"polygon {index} has no area on the ground plane");
        if (area < 0) Array.Reverse(polygon);
        // Every turn goes the same way (or straight on): convex.
        var tolerance = 1e-5f * MathF.Abs(area);
        for (var i = 0; i < polygon.Length; i++)
        {
            var turn = Cross(vertices[polygon[i]], vertices[polygon[(i + 1) % polygon.Length]], vertices[polygon[(i + 2) % polygon.Length]]);
            if (turn < -tolerance) throw new ArgumentException($"polygon {index} is not convex (it turns back at vertex {polygon[(i + 1) % polygon.Length]})");
        }
        return polygon;
    }

    private static int[][] Neighbours(int[][] polygons)
    {
        var result = polygons.Select(polygon => Enumerable.Repeat(-1, polygon.Length).ToArray()).ToArray();
        var open = new Dictionary<(int, int), (int Polygon, int Edge)>();
        for (var p = 0; p < polygons.Length; p++)
        {
            for (var e = 0; e < polygons[p].Length; e++)
            {
                var (a, b) = (polygons[p][e], polygons[p][(e + 1) % polygons[p].Length]);
                var key = (Math.Min(a, b), Math.Max(a, b));
                if (!open.TryGetValue(key, out var other))
                {
                    open[key] = (p, e);
                    continue;
                }
                if (other.Polygon < 0 || result[other.Polygon][other.Edge] >= 0)
                    throw new ArgumentException($"the edge from vertex {a} to {b} is shared by more than two polygons");
                result[p][e] = other.Polygon;
                result[other.Polygon][other.Edge] = p;
            }
        }
        return result;
    }

    /// <summary>Ericson's closest point on a triangle, by the region of the triangle's plane the point falls in.</summary>
    private static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denominator = va + vb + vc;
        if (denominator == 0) return a;
        return a + ab * (vb / denominator) + ac * (vc / denominator);
    }
}
