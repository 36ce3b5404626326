using System.Numerics;

namespace Gantry.Engine.Navigation;

/// <summary>
/// Paths over one mesh: A* over its polygons, entering each where the straight line toward the
/// target crosses the shared edge (<see cref="EntryPoint"/>), then the funnel pulls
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
        var s = state ??= new SearchState();
        var reached = Search(mesh, s, from, endFound ? to.Polygon : -1, target);
        var finish = reached ? to.Position : mesh.ClosestPointOn(s.Chain[^1], target);
        path.Set(reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, Funnel(mesh, s, from.Position, finish));
    }

    /// <summary>
    /// Fills the state's chain with the polygons from the start's to the goal's, or, when the goal is
    /// out of reach, to the visited one nearest the target; true when the goal was reached.
    /// </summary>
    private static bool Search(NavMeshData mesh, SearchState s, NavMeshHit from, int goal, Vector3 target)
    {
        s.Reset(mesh.PolygonCount);
        s.Open(from.Polygon, -1, from.Position, 0, Vector3.Distance(from.Position, target));
        var vertices = mesh.VertexArray;
        var last = -1;
        while (s.Queue.TryDequeue(out var polygon, out _))
        {
            if (s.Closed[polygon] == s.Stamp) continue;
            s.Closed[polygon] = s.Stamp;
            s.Visited.Add(polygon);
            if (polygon == goal)
            {
                last = polygon;
                break;
            }
            var corners = mesh.PolygonIndices(polygon);
            var across = mesh.NeighboursOf(polygon);
            var (cost, entryHere) = (s.Cost[polygon], s.Entry[polygon]);
            for (var edge = 0; edge < corners.Length; edge++)
            {
                var next = across[edge];
                if (next < 0 || s.Closed[next] == s.Stamp) continue;
                var entry = EntryPoint(vertices[corners[edge]], vertices[corners[edge + 1 == corners.Length ? 0 : edge + 1]], entryHere, target);
                var nextCost = cost + Vector3.Distance(entryHere, entry);
                if (s.Seen[next] == s.Stamp && s.Cost[next] <= nextCost) continue;
                s.Open(next, polygon, entry, nextCost, nextCost + Vector3.Distance(entry, target));
            }
        }
        var reached = last >= 0;
        if (!reached) last = NearestVisited(mesh, s, target);
        s.Chain.Clear();
        for (var polygon = last; polygon >= 0; polygon = s.Parent[polygon]) s.Chain.Add(polygon);
        s.Chain.Reverse();
        return reached;
    }

    /// <summary>
    /// Where the way enters a polygon through the shared edge a-b: where the straight line from the
    /// last entry toward the target crosses it (seen from above), else its end nearer that line, so
    /// a route along the straight line costs its straight length and the search opens little else.
    /// </summary>
    private static Vector3 EntryPoint(Vector3 a, Vector3 b, Vector3 from, Vector3 target)
    {
        var across = NavMeshData.Cross(Vector3.Zero, b - a, target - from);
        if (MathF.Abs(across) < 1e-12f) return (a + b) * 0.5f;
        var t = NavMeshData.Cross(Vector3.Zero, from - a, target - from) / across;
        return Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>The visited polygon nearest the target (the first visited of equally near ones).</summary>
    private static int NearestVisited(NavMeshData mesh, SearchState s, Vector3 target)
    {
        var (nearest, nearestDistance) = (s.Visited[0], float.PositiveInfinity);
        foreach (var polygon in s.Visited)
        {
            if (mesh.DistanceToBox(polygon, target) >= nearestDistance) continue;
            var distance = Vector3.Distance(mesh.ClosestPointOn(polygon, target), target);
            if (distance < nearestDistance) (nearest, nearestDistance) = (polygon, distance);
        }
        return nearest;
    }

    /// <summary>The simple stupid funnel over the shared edges of the chain, seen from above: the corners from start to end.</summary>
    private static Vector3[] Funnel(NavMeshData mesh, SearchState s, Vector3 start, Vector3 end)
    {
        var (chain, portals, corners) = (s.Chain, s.Portals, s.Corners);
        portals.Clear();
        portals.Add((start, start));
        for (var i = 0; i + 1 < chain.Count; i++) portals.Add(Portal(mesh, chain[i], chain[i + 1]));
        portals.Add((end, end));
        corners.Clear();
        corners.Add(start);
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
        var (corners, across, vertices) = (mesh.PolygonIndices(from), mesh.NeighboursOf(from), mesh.VertexArray);
        for (var edge = 0; edge < corners.Length; edge++)
        {
            // Polygons run counter-clockwise, so leaving through an edge its second vertex is on the left.
            if (across[edge] == to) return (vertices[corners[(edge + 1) % corners.Length]], vertices[corners[edge]]);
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
        public readonly List<int> Visited = [], Chain = [];
        public readonly List<(Vector3 Left, Vector3 Right)> Portals = [];
        public readonly List<Vector3> Corners = [];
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
            Visited.Clear();
        }

        public void Open(int polygon, int parent, Vector3 entry, float cost, float priority)
        {
            (Seen[polygon], Parent[polygon], Entry[polygon], Cost[polygon]) = (Stamp, parent, entry, cost);
            Queue.Enqueue(polygon, priority);
        }
    }
}
