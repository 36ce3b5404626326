using System.Numerics;

namespace Gantry.Engine.Navigation;

/// <summary>
/// Paths over one mesh: A* over its polygons, moving between edge midpoints, then the funnel pulls
/// the string tight through the shared edges, so the corners are the mesh vertices the path bends
/// around. When the end cannot be reached, the path is partial and ends at the reachable point nearest it.
/// </summary>
internal static class PathFinder
{
    // The search is for one thread at a time, as the engine's main thread runs it.
    [ThreadStatic] private static SearchState? state;

    public static void Find(NavMeshData mesh, Vector3 start, Vector3 end, NavMeshPath path)
    {
        if (!mesh.SamplePosition(start, NavMesh.SnapRadius, out var from))
        {
            path.ClearCorners();
            return;
        }
        var endFound = mesh.SamplePosition(end, NavMesh.SnapRadius, out var to);
        var target = endFound ? to.Position : end;
        var chain = Search(mesh, from, endFound ? to.Polygon : -1, target, out var reached);
        var last = chain[^1];
        var finish = reached ? to.Position : mesh.ClosestPointOn(last, target);
        path.Set(reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, Funnel(mesh, chain, from.Position, finish));
    }

    /// <summary>The polygons from the start's to the goal's, or to the visited one nearest the target when the goal is out of reach.</summary>
    private static List<int> Search(NavMeshData mesh, NavMeshHit from, int goal, Vector3 target, out bool reached)
    {
        var s = state ??= new SearchState();
        s.Reset(mesh.PolygonCount);
        s.Open(from.Polygon, -1, from.Position, 0, Vector3.Distance(from.Position, target));
        var (nearest, nearestDistance) = (from.Polygon, float.PositiveInfinity);
        reached = false;
        while (s.Queue.TryDequeue(out var polygon, out _))
        {
            if (s.Closed[polygon] == s.Stamp) continue;
            s.Closed[polygon] = s.Stamp;
            if (polygon == goal)
            {
                (nearest, reached) = (polygon, true);
                break;
            }
            if (mesh.DistanceToBox(polygon, target) < nearestDistance)
            {
                var distance = Vector3.Distance(mesh.ClosestPointOn(polygon, target), target);
                if (distance < nearestDistance) (nearest, nearestDistance) = (polygon, distance);
            }
            var corners = mesh.Polygon(polygon);
            for (var edge = 0; edge < corners.Count; edge++)
            {
                var next = mesh.Neighbour(polygon, edge);
                if (next < 0 || s.Closed[next] == s.Stamp) continue;
                var entry = (mesh.Vertices[corners[edge]] + mesh.Vertices[corners[(edge + 1) % corners.Count]]) / 2;
                var cost = s.Cost[polygon] + Vector3.Distance(s.Entry[polygon], entry);
                if (s.Seen[next] == s.Stamp && s.Cost[next] <= cost) continue;
                s.Open(next, polygon, entry, cost, cost + Vector3.Distance(entry, target));
            }
        }
        var chain = new List<int>();
        for (var polygon = nearest; polygon >= 0; polygon = s.Parent[polygon]) chain.Add(polygon);
        chain.Reverse();
        return chain;
    }

    /// <summary>The simple stupid funnel over the shared edges of the chain, seen from above: the corners from start to end.</summary>
    private static Vector3[] Funnel(NavMeshData mesh, List<int> chain, Vector3 start, Vector3 end)
    {
        var portals = new List<(Vector3 Left, Vector3 Right)>(chain.Count + 1) { (start, start) };
        for (var i = 0; i + 1 < chain.Count; i++) portals.Add(Portal(mesh, chain[i], chain[i + 1]));
        portals.Add((end, end));
        var corners = new List<Vector3> { start };
        var (apex, left, right) = (start, start, start);
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < portals.Count; i++)
        {
            var (newLeft, newRight) = portals[i];
            if (NavMeshData.Cross(apex, right, newRight) >= 0)
            {
                if (Same(apex, right) || NavMeshData.Cross(apex, left, newRight) < 0)
                {
                    (right, rightIndex) = (newRight, i);
                }
                else
                {
                    // The right side crossed the left: the left point is a corner and the new apex.
                    AddCorner(corners, left);
                    (apex, apexIndex) = (left, leftIndex);
                    (right, rightIndex) = (apex, apexIndex);
                    i = apexIndex;
                    continue;
                }
            }
            if (NavMeshData.Cross(apex, left, newLeft) <= 0)
            {
                if (Same(apex, left) || NavMeshData.Cross(apex, right, newLeft) > 0)
                {
                    (left, leftIndex) = (newLeft, i);
                }
                else
                {
                    AddCorner(corners, right);
                    (apex, apexIndex) = (right, rightIndex);
                    (left, leftIndex) = (apex, apexIndex);
                    i = apexIndex;
                }
            }
        }
        AddCorner(corners, end);
        if (corners.Count == 1) corners.Add(end);
        return [.. corners];
    }

    /// <summary>The edge two neighbouring polygons share, as its left and right ends for one going from the first into the second.</summary>
    private static (Vector3 Left, Vector3 Right) Portal(NavMeshData mesh, int from, int to)
    {
        var corners = mesh.Polygon(from);
        for (var edge = 0; edge < corners.Count; edge++)
        {
            // Polygons run counter-clockwise, so leaving through an edge its second vertex is on the left.
            if (mesh.Neighbour(from, edge) == to) return (mesh.Vertices[corners[(edge + 1) % corners.Count]], mesh.Vertices[corners[edge]]);
        }
        throw new InvalidOperationException($"polygons {from} and {to} share no edge");
    }

    private static void AddCorner(List<Vector3> corners, Vector3 corner)
    {
        if (!Same(corners[^1], corner)) corners.Add(corner);
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private sealed class SearchState
    {
        public readonly PriorityQueue<int, float> Queue = new();
        public int[] Closed = [], Seen = [], Parent = [];
        public float[] Cost = [];
        public Vector3[] Entry = [];
        public int Stamp;

        public void Reset(int count)
        {
            if (Closed.Length < count)
            {
                (Closed, Seen, Parent, Cost, Entry) = (new int[count], new int[count], new int[count], new float[count], new Vector3[count]);
                Stamp = 0;
            }
            Stamp++;
            Queue.Clear();
        }

        public void Open(int polygon, int parent, Vector3 entry, float cost, float priority)
        {
            (Seen[polygon], Parent[polygon], Entry[polygon], Cost[polygon]) = (Stamp, parent, entry, cost);
            Queue.Enqueue(polygon, priority);
        }
    }
}
