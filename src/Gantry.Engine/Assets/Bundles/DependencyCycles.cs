/*
 * Find splits the graph into strongly connected groups, drops those of a single bundle, and runs a
 * breadth-first search inside each remaining group for a shortest loop through its first name. A
 * group yields one path even when several loops run through it. Names are compared by ordinal
 * rules throughout, and roots and results are sorted.
 */
namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// Finds the dependency cycles of a bundle graph: groups of two or more bundles that each reach
/// the others (a bundle naming itself is not a cycle; loaders skip that entry). Each cycle comes
/// as a closed path, starting and ending at its first bundle by name.
/// </summary>
internal static class DependencyCycles
{
    public static IReadOnlyList<IReadOnlyList<string>> Find(IReadOnlyDictionary<string, string[]> direct)
    {
        var cycles = new List<IReadOnlyList<string>>();
        foreach (var group in StronglyConnectedGroups(direct).Where(group => group.Count > 1))
        {
            var start = group.Min(StringComparer.Ordinal)!;
            cycles.Add(ShortestLoop(start, group, direct));
        }
        return [.. cycles.OrderBy(cycle => cycle[0], StringComparer.Ordinal)];
    }

    // Tarjan's algorithm, iterative so that long dependency chains cannot overflow the stack.
    private static List<HashSet<string>> StronglyConnectedGroups(IReadOnlyDictionary<string, string[]> direct)
    {
        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        // Holds the same names as the stack, so membership is tested without searching it.
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var groups = new List<HashSet<string>>();
        foreach (var root in direct.Keys.Order(StringComparer.Ordinal))
        {
            if (order.ContainsKey(root)) continue;
            var work = new Stack<(string Node, int Next)>();
            Visit(root);
            while (work.Count > 0)
            {
                var (node, next) = work.Pop();
                var edges = Edges(direct, node);
                if (next < edges.Length)
                {
                    // The node goes back with its next edge index before any target is visited, so
                    // a newly visited target lies above it and is finished first.
                    work.Push((node, next + 1));
                    var target = edges[next];
                    // An unvisited target is descended into, and one still on the stack may lower
                    // this node's low value. A target already popped belongs to a finished group
                    // and is ignored.
                    if (!order.ContainsKey(target)) Visit(target);
                    else if (onStack.Contains(target)) low[node] = Math.Min(low[node], order[target]);
                    continue;
                }
                // The node has no edges left, so the work item now on top is the one that visited
                // it, and it inherits how far back the node can reach.
                if (work.Count > 0)
                {
                    var parent = work.Peek().Node;
                    low[parent] = Math.Min(low[parent], low[node]);
                }
                // A node that reaches nothing earlier than itself heads a group, made of
                // everything above it on the stack.
                if (low[node] == order[node]) groups.Add(PopGroup(node));
            }

            void Visit(string node)
            {
                order[node] = low[node] = order.Count;
                stack.Push(node);
                onStack.Add(node);
                work.Push((node, 0));
            }
        }
        return groups;

        HashSet<string> PopGroup(string head)
        {
            var group = new HashSet<string>(StringComparer.Ordinal);
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            }
            while (member != head);
            return group;
        }
    }

    private static string[] ShortestLoop(string start, HashSet<string> group, IReadOnlyDictionary<string, string[]> direct)
    {
        var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            foreach (var target in Edges(direct, node).Where(group.Contains))
            {
                // An edge back to the start closes the loop. For a, b, c in a ring, the search
                // ends at c and Path inserts c, then b, behind a, giving a, b, c, a. A
                // self-reference of the start is skipped by the next check.
                if (target == start && node != start) return Path(node);
                if (target == start || cameFrom.ContainsKey(target)) continue;
                cameFrom[target] = node;
                queue.Enqueue(target);
            }
        }
        throw new InvalidOperationException($"{start} is in a dependency group but on no loop");

        string[] Path(string last)
        {
            var path = new List<string> { start };
            for (var node = last; node != start; node = cameFrom[node]) path.Insert(1, node);
            path.Add(start);
            return [.. path];
        }
    }

    /// <summary>
    /// A bundle that is named as a dependency but has no entry of its own counts as having no
    /// edges.
    /// </summary>
    private static string[] Edges(IReadOnlyDictionary<string, string[]> direct, string node) =>
        direct.TryGetValue(node, out var edges) ? edges : [];
}
