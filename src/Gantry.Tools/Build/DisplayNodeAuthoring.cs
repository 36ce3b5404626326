using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Build;

/// <summary>
/// The authoring steps of showcase views, run on a template's stored form when it is built: each
/// view ("DisplayNodeGroup") takes its direct children with a "DisplayNode" as its nodes (the
/// first named "...null" as the null node, the others numbered in child order), names node i
/// "{prefix}_{i}" after the view's parent (the view itself at the root) and its cameras
/// "_DC_{node}_Node" and "_DC_{node}_Track"; every node takes its index from the last digits of
/// its name and finds its cameras on its object and its direct children. A view whose nodes'
/// digits repeat, or do not count 0, 1, 2 in child order, fails the build.
/// </summary>
public static partial class DisplayNodeAuthoring
{
    public const string ViewType = "DisplayNodeGroup";
    public const string NodeType = "DisplayNode";
    private const string PlainCameraType = "VirtualCamera";
    private static readonly string[] cameraTypes = [PlainCameraType, "ExternalCamera"];

    /// <summary>Applies the steps to the template in place; false (and nothing changed) when it holds no display node.</summary>
    public static bool Apply(JObject template)
    {
        if (template["root"] is not JObject root) return false;
        var tree = new Tree(root);
        if (!tree.Objects.Any(o => Component(o, NodeType) is not null)) return false;
        foreach (var node in tree.Objects.Where(o => Component(o, NodeType) is not null)) Number(node);
        foreach (var view in tree.Objects.Where(o => Component(o, ViewType) is not null)) Collect(tree, view);
        foreach (var node in tree.Objects.Where(o => Component(o, NodeType) is not null)) FindCameras(tree, node);
        foreach (var view in tree.Objects.Where(o => Component(o, ViewType) is not null)) NameCameras(tree, view);
        return true;
    }

    /// <summary>The last run of decimal digits in the name, or -1 without one.</summary>
    public static int IndexFromName(string name)
    {
        var digits = LastDigits().Match(name);
        return digits.Success && int.TryParse(digits.Value, out var index) ? index : -1;
    }

    private static void Number(JObject node) => Fields(Component(node, NodeType)!)["index"] = IndexFromName(Name(node));

    private static void Collect(Tree tree, JObject view)
    {
        var nodes = Children(view).Where(child => Component(child, NodeType) is not null).ToList();
        var nullNode = nodes.FirstOrDefault(child => Name(child).EndsWith("null", StringComparison.OrdinalIgnoreCase));
        var numbered = nodes.Where(child => child != nullNode).ToList();
        CheckNumbers(view, numbered);
        var fields = Fields(Component(view, ViewType)!);
        fields["nullNode"] = nullNode is null ? null : tree.RefTo(Component(nullNode, NodeType)!);
        fields["displayNodes"] = new JArray(numbered.Select(node => tree.RefTo(Component(node, NodeType)!)));
        var prefix = (tree.ParentOf(view) is { } parent ? Name(parent) : Name(view)).Replace("(Clone)", "", StringComparison.Ordinal);
        for (var i = 0; i < numbered.Count; i++) numbered[i]["name"] = $"{prefix}_{i}";
    }

    private static void CheckNumbers(JObject view, List<JObject> numbered)
    {
        var byIndex = new Dictionary<int, JObject>();
        foreach (var node in numbered)
        {
            var index = IndexFromName(Name(node));
            if (byIndex.TryGetValue(index, out var first))
                throw new InvalidDataException($"display nodes \"{Name(first)}\" and \"{Name(node)}\" of the view \"{Name(view)}\" both have the index {index} in their names");
            byIndex[index] = node;
        }
        for (var place = 0; place < numbered.Count; place++)
        {
            var index = IndexFromName(Name(numbered[place]));
            if (index != place)
                throw new InvalidDataException($"display node \"{Name(numbered[place])}\" of the view \"{Name(view)}\" comes at place {place} among the view's nodes but its name's digits say {index}");
        }
    }

    /// <summary>The node camera is the node's own camera unless set; plain cameras on direct children fill the track camera (named "...track...") and the node camera, each only while empty.</summary>
    private static void FindCameras(Tree tree, JObject node)
    {
        var fields = Fields(Component(node, NodeType)!);
        if (IsEmpty(fields["nodeCamera"]) && cameraTypes.Select(type => Component(node, type)).FirstOrDefault(c => c is not null) is { } own)
            fields["nodeCamera"] = tree.RefTo(own);
        foreach (var child in Children(node))
        {
            if (Component(child, PlainCameraType) is not { } camera) continue;
            var slot = Name(child).Contains("track", StringComparison.OrdinalIgnoreCase) ? "trackCamera" : "nodeCamera";
            if (IsEmpty(fields[slot])) fields[slot] = tree.RefTo(camera);
        }
    }

    private static void NameCameras(Tree tree, JObject view)
    {
        foreach (var reference in Fields(Component(view, ViewType)!)["displayNodes"]!)
        {
            var node = tree.ObjectOf(reference)!;
            var fields = Fields(Component(node, NodeType)!);
            if (tree.ObjectOf(fields["nodeCamera"]) is { } nodeCamera) nodeCamera["name"] = $"_DC_{Name(node)}_Node";
            if (tree.ObjectOf(fields["trackCamera"]) is not { } track) continue;
            track["name"] = $"_DC_{Name(node)}_Track";
            var basePriority = fields["basePriority"]?.Value<int>() ?? 0;
            if (cameraTypes.Select(type => Component(track, type)).FirstOrDefault(c => c is not null) is { } camera) Fields(camera)["priority"] = basePriority + 2;
        }
    }

    private static bool IsEmpty(JToken? reference) => reference is null || reference.Type == JTokenType.Null;

    private static string Name(JObject o) => o.Value<string>("name") ?? "";

    private static IEnumerable<JObject> Children(JObject o) => (o["children"] as JArray ?? []).OfType<JObject>();

    private static JObject? Component(JObject o, string type) =>
        (o["components"] as JArray ?? []).OfType<JObject>().FirstOrDefault(c => c.Value<string>("type") == type);

    private static JObject Fields(JObject component)
    {
        if (component["fields"] is JObject fields) return fields;
        fields = [];
        component["fields"] = fields;
        return fields;
    }

    [GeneratedRegex("[0-9]+(?=[^0-9]*$)")]
    private static partial Regex LastDigits();

    /// <summary>The template's objects with their parents and local ids; ids are handed out to what a new reference points at.</summary>
    private sealed class Tree
    {
        private readonly Dictionary<JObject, JObject?> parents = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<long, JObject> objectById = [];
        private readonly Dictionary<JObject, JObject> ownerOf = new(ReferenceEqualityComparer.Instance);
        private long nextId;

        public Tree(JObject root)
        {
            Visit(root, null);
            nextId = Objects.SelectMany(o => (o["components"] as JArray ?? []).OfType<JObject>().Prepend(o))
                .Select(item => item["id"]?.Type == JTokenType.Integer ? item.Value<long>("id") : 0).DefaultIfEmpty(0).Max() + 1;
        }

        public List<JObject> Objects { get; } = [];

        public JObject? ParentOf(JObject o) => parents[o];

        public JObject RefTo(JObject item)
        {
            if (item["id"]?.Type != JTokenType.Integer)
            {
                item["id"] = nextId;
                objectById[nextId++] = ownerOf[item];
            }
            return new JObject { ["ref"] = item.Value<long>("id") };
        }

        /// <summary>The object a reference names, itself or through one of its components.</summary>
        public JObject? ObjectOf(JToken? reference) =>
            reference is JObject { } r && r["ref"]?.Type == JTokenType.Integer && objectById.TryGetValue(r.Value<long>("ref"), out var o) ? o : null;

        private void Visit(JObject o, JObject? parent)
        {
            Objects.Add(o);
            parents[o] = parent;
            Index(o, o);
            foreach (var component in (o["components"] as JArray ?? []).OfType<JObject>()) Index(component, o);
            foreach (var child in Children(o)) Visit(child, o);
        }

        private void Index(JObject item, JObject owner)
        {
            ownerOf[item] = owner;
            if (item["id"]?.Type == JTokenType.Integer) objectById[item.Value<long>("id")] = owner;
        }
    }
}
