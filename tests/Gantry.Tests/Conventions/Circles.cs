/*
 * Finds the groups of nodes in a directed graph that can all reach one another, leaving out single
 * nodes. Of turns the edges into an adjacency map, lets Tarjan split it into components, then
 * filters and sorts them so the result does not depend on edge order. A Tarjan instance keeps its
 * numbering and stack in fields, so it serves a single Run.
 */
namespace Gantry.Tests.Conventions;

/// <summary>The circles (strongly connected components of more than one node) of a directed graph.</summary>
public static class Circles
{
    /// <summary>Every circle, largest first; each lists its nodes in order.</summary>
    public static List<List<string>> Of(IEnumerable<(string From, string To)> edges)
    {
        var next = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (from, to) in edges.Distinct())
        {
            // A self edge cannot make a circle of two or more nodes.
            if (from == to) continue;
            (next.TryGetValue(from, out var list) ? list : next[from] = []).Add(to);
            // Targets without outgoing edges need an empty list, because Visit looks up each node
            // it reaches and a missing key would throw.
            next.TryAdd(to, []);
        }
        return new Tarjan(next).Run()
            .Where(c => c.Count > 1)
            .Select(c => c.Order(StringComparer.Ordinal).ToList())
            .OrderByDescending(c => c.Count).ThenBy(c => c[0], StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Tarjan's algorithm without recursion, so a long chain cannot overflow the stack.</summary>
    private sealed class Tarjan(Dictionary<string, List<string>> next)
    {
        private readonly Dictionary<string, int> _index = [];
        /// <summary>
        /// The lowest index a node is known to reach among nodes still on the stack; when it equals
        /// the node's own index, the node closes a component.
        /// </summary>
        private readonly Dictionary<string, int> _low = [];
        private readonly Stack<string> _stack = new();
        private readonly HashSet<string> _onStack = [];
        private readonly List<List<string>> _components = [];

        public List<List<string>> Run()
        {
            foreach (var node in next.Keys.Order(StringComparer.Ordinal))
                if (!_index.ContainsKey(node)) Visit(node);
            return _components;
        }

        private void Visit(string root)
        {
            var work = new Stack<(string Node, int Edge)>();
            Open(root);
            work.Push((root, 0));
            while (work.Count > 0)
            {
                var (node, edge) = work.Pop();
                var targets = next[node];
                if (edge < targets.Count)
                {
                    // The node goes back with its next edge before the target is pushed, so it
                    // resumes once the target is finished. For a to b and b to a, the indexes are
                    // 0 and 1, b's low falls to 0, and a then pops both as one component.
                    work.Push((node, edge + 1));
                    var target = targets[edge];
                    if (!_index.ContainsKey(target)) { Open(target); work.Push((target, 0)); }
                    else if (_onStack.Contains(target)) _low[node] = Math.Min(_low[node], _index[target]);
                    continue;
                }
                if (work.Count > 0) { var parent = work.Peek().Node; _low[parent] = Math.Min(_low[parent], _low[node]); }
                if (_low[node] != _index[node]) continue;
                var component = new List<string>();
                string member;
                do { member = _stack.Pop(); _onStack.Remove(member); component.Add(member); } while (member != node);
                _components.Add(component);
            }
        }

        private void Open(string node)
        {
            // The count is read before the node is added, so the first node gets index 0.
            _index[node] = _low[node] = _index.Count;
            _stack.Push(node);
            _onStack.Add(node);
        }
    }
}
