using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gantry.Tools.Build;

/// <summary>
/// The node tree of a glTF document, checked in one pass and taken out of the document before the
/// glTF reader sees it: the reader's own tree check walks the whole subtree of every node, which
/// grows with the square of a deep hierarchy. Every node below a scene's roots becomes a root of
/// that scene, in depth-first order, so the reader still reads and checks each node on its own;
/// the parents kept here place them. Skins, whose joints the reader checks against the tree, are
/// taken out and kept here too. Values the tree does not touch are passed on as written.
/// </summary>
internal sealed class GltfHierarchy
{
    private const int NoParent = -1;

    private int[] parents = [];
    private readonly Dictionary<int, GltfSkin> skinOfNode = [];

    /// <summary>The node's parent index, or null for a root.</summary>
    public int? ParentOf(int node) => HasParent(node) ? parents[node] : null;

    /// <summary>The skin the node's mesh is bent by, or null.</summary>
    public GltfSkin? SkinOf(int node) => skinOfNode.GetValueOrDefault(node);

    public bool HasSkins => skinOfNode.Count > 0;

    /// <summary>The document's JSON with every node's children taken out and every scene listing its whole tree.</summary>
    public string Flatten(string json)
    {
        if (JsonNode.Parse(json) is not JsonObject document) return json;
        var nodes = document["nodes"] as JsonArray ?? [];
        var children = ReadChildren(nodes);
        RefuseLoops(children);
        TakeSkins(document, nodes);
        if (document["scenes"] is JsonArray scenes)
        {
            for (var s = 0; s < scenes.Count; s++)
            {
                if (scenes[s]?["nodes"] is JsonArray roots) scenes[s]!["nodes"] = new JsonArray([.. SceneNodes(s, roots, children).Select(node => JsonValue.Create(node))]);
            }
        }
        return document.ToJsonString();
    }

    /// <summary>Each node's children, in order; removes them from the nodes and records every parent, refusing a node with two.</summary>
    private List<int>[] ReadChildren(JsonArray nodes)
    {
        parents = [.. Enumerable.Repeat(NoParent, nodes.Count)];
        var children = new List<int>[nodes.Count];
        for (var parent = 0; parent < nodes.Count; parent++)
        {
            children[parent] = [];
            if (nodes[parent] is not JsonObject node || node["children"] is not { } listed) continue;
            if (listed is not JsonArray list) throw new InvalidDataException($"node {parent}: \"children\" must be a list of node indices");
            foreach (var entry in list)
            {
                var child = NodeIndex(entry, nodes.Count) ?? throw new InvalidDataException($"node {parent} names child {entry?.ToJsonString()}, which is not a node");
                if (parents[child] != NoParent) throw new InvalidDataException($"node {child} is a child of both node {parents[child]} and node {parent}");
                parents[child] = parent;
                children[parent].Add(child);
            }
            // An empty list is left for the reader, which refuses it.
            if (list.Count > 0) node.Remove("children");
        }
        return children;
    }

    /// <summary>Records each skinned node's skin and removes skins and the nodes' references to them.</summary>
    private void TakeSkins(JsonObject document, JsonArray nodes)
    {
        var skins = document["skins"] as JsonArray ?? [];
        var read = new GltfSkin[skins.Count];
        for (var s = 0; s < skins.Count; s++)
        {
            if (skins[s] is not JsonObject skin || skin["joints"] is not JsonArray { Count: > 0 } joints)
                throw new InvalidDataException($"skin {s} needs a list of joints");
            var indices = joints.Select(joint => NodeIndex(joint, nodes.Count) ?? throw new InvalidDataException($"skin {s} names joint {joint?.ToJsonString()}, which is not a node")).ToArray();
            var skeleton = skin["skeleton"] is { } given ? NodeIndex(given, nodes.Count) ?? throw new InvalidDataException($"skin {s} names skeleton {given.ToJsonString()}, which is not a node") : (int?)null;
            var binds = skin["inverseBindMatrices"] is { } matrices ? Index(matrices) ?? throw new InvalidDataException($"skin {s}: \"inverseBindMatrices\" is not an accessor index") : (int?)null;
            read[s] = new GltfSkin(s, indices, skeleton, binds);
        }
        document.Remove("skins");
        for (var n = 0; n < nodes.Count; n++)
        {
            if (nodes[n] is not JsonObject node || node["skin"] is not { } reference) continue;
            var skin = Index(reference) is { } index && index < read.Length ? read[index] : throw new InvalidDataException($"node {n} names skin {reference.ToJsonString()}, which is not a skin");
            skinOfNode[n] = skin;
            node.Remove("skin");
        }
    }

    /// <summary>With one parent a node, a node no root leads to lies in or below a loop of children.</summary>
    private void RefuseLoops(List<int>[] children)
    {
        var reached = new bool[children.Length];
        var pending = new Stack<int>(Enumerable.Range(0, children.Length).Where(node => !HasParent(node)));
        while (pending.TryPop(out var node))
        {
            reached[node] = true;
            foreach (var child in children[node]) pending.Push(child);
        }
        var looped = Array.IndexOf(reached, false);
        if (looped >= 0) throw new InvalidDataException($"node {looped} is its own ancestor: its children lead back to it or to a node above it");
    }

    /// <summary>A scene's roots and every node below them, depth first, parents before their children.</summary>
    private List<int> SceneNodes(int scene, JsonArray roots, List<int>[] children)
    {
        var order = new List<int>();
        var pending = new Stack<int>();
        for (var r = roots.Count - 1; r >= 0; r--)
        {
            var root = NodeIndex(roots[r], parents.Length) ?? throw new InvalidDataException($"scene {scene} names root {roots[r]?.ToJsonString()}, which is not a node");
            if (HasParent(root)) throw new InvalidDataException($"scene {scene} names node {root} as a root, but it is a child of node {parents[root]}");
            pending.Push(root);
        }
        while (pending.TryPop(out var node))
        {
            order.Add(node);
            for (var c = children[node].Count - 1; c >= 0; c--) pending.Push(children[node][c]);
        }
        return order;
    }

    private bool HasParent(int node) => parents[node] != NoParent;

    private static int? NodeIndex(JsonNode? entry, int count) => Index(entry) is { } index && index < count ? index : null;

    private static int? Index(JsonNode? entry) =>
        entry is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out var index) && index >= 0 ? index : null;
}
