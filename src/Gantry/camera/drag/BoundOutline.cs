using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Scene;

namespace Gantry.Cameras.Drag;

/// <summary>
/// The boundary of a bound mesh in world positions: its edges that belong to one triangle only,
/// chained into loops (the outer rim, then holes and islands) appended to one list, with the
/// indices of its four extreme vertices.
/// </summary>
public sealed class BoundOutline
{
    public const int Top = 0, Right = 1, Bottom = 2, Left = 3;

    private readonly List<Vector3> vertices = [];
    private readonly int[] extremes = new int[4];

    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Top: largest z (ties: larger x); right: largest x (ties: smaller z); bottom: smallest z (ties: smaller x); left: smallest x (ties: larger z).</summary>
    public IReadOnlyList<int> Extremes => extremes;

    public static BoundOutline Of(Mesh mesh, Transform placement)
    {
        var outline = new BoundOutline();
        var toWorld = placement.LocalToWorldMatrix;
        foreach (var loop in Loops(BoundaryEdges(mesh)))
        {
            foreach (var index in loop) outline.Add(Vector3.Transform(mesh.Vertices[index], toWorld));
        }
        return outline;
    }

    private void Add(Vector3 vertex)
    {
        var index = vertices.Count;
        vertices.Add(vertex);
        if (index == 0) return;
        if (vertex.Z > V(Top).Z || (vertex.Z == V(Top).Z && vertex.X > V(Top).X)) extremes[Top] = index;
        if (vertex.X > V(Right).X || (vertex.X == V(Right).X && vertex.Z < V(Right).Z)) extremes[Right] = index;
        if (vertex.Z < V(Bottom).Z || (vertex.Z == V(Bottom).Z && vertex.X < V(Bottom).X)) extremes[Bottom] = index;
        if (vertex.X < V(Left).X || (vertex.X == V(Left).X && vertex.Z > V(Left).Z)) extremes[Left] = index;
    }

    private Vector3 V(int extreme) => vertices[extremes[extreme]];

    /// <summary>The edges of every triangle that no other triangle shares (either way round), once each, in triangle order.</summary>
    private static List<(int Start, int End)> BoundaryEdges(Mesh mesh)
    {
        var edges = new List<(int, int)>();
        var uses = new Dictionary<(int, int), int>();
        foreach (var triangles in mesh.SubMeshes)
        {
            for (var i = 0; i + 2 < triangles.Count; i += 3)
            {
                var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
                foreach (var edge in new[] { (a, b), (b, c), (c, a) })
                {
                    var key = Unordered(edge);
                    uses[key] = uses.GetValueOrDefault(key) + 1;
                    edges.Add(edge);
                }
            }
        }
        var seen = new HashSet<(int, int)>();
        return [.. edges.Where(edge => uses[Unordered(edge)] == 1 && seen.Add(Unordered(edge)))];
    }

    /// <summary>
    /// Chains edges into loops: from the first edge left, the first remaining edge that holds the
    /// chain's last vertex adds its other vertex, until the chain closes or stops.
    /// </summary>
    private static IEnumerable<List<int>> Loops(List<(int Start, int End)> edges)
    {
        var removed = new bool[edges.Count];
        var byVertex = new Dictionary<int, List<int>>();
        for (var i = 0; i < edges.Count; i++)
        {
            Touching(byVertex, edges[i].Start).Add(i);
            Touching(byVertex, edges[i].End).Add(i);
        }
        for (var first = 0; first < edges.Count; first++)
        {
            if (removed[first]) continue;
            removed[first] = true;
            var (start, last) = edges[first];
            var loop = new List<int> { start, last };
            while (NextEdge(byVertex[last], removed) is { } next)
            {
                removed[next] = true;
                last = edges[next].Start == last ? edges[next].End : edges[next].Start;
                if (last == start) break;
                loop.Add(last);
            }
            yield return loop;
        }
    }

    private static int? NextEdge(List<int> touching, bool[] removed)
    {
        foreach (var edge in touching)
        {
            if (!removed[edge]) return edge;
        }
        return null;
    }

    private static List<int> Touching(Dictionary<int, List<int>> byVertex, int vertex)
    {
        if (!byVertex.TryGetValue(vertex, out var list)) byVertex[vertex] = list = [];
        return list;
    }

    private static (int, int) Unordered((int A, int B) edge) => edge.A < edge.B ? edge : (edge.B, edge.A);
}
