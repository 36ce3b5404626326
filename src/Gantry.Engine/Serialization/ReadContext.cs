/*
 * Holds what is known while one asset is read: the nodes met so far, the ids declared for them and
 * their components, and the way to load other assets. Nodes are added and ids declared first;
 * ResolveLocalId then turns an id and the wanted type into a LocalRef, which BuildContext later
 * resolves to the built object.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Engine.Serialization;

/// <summary>What a value being read can refer to: the template's local ids and the asset resolver.</summary>
internal sealed class ReadContext(string assetName, IAssetResolver? resolver)
{
    private readonly Dictionary<int, LocalRef> ids = [];
    private readonly List<TemplateNode> nodes = [];

    public string AssetName { get; } = assetName;

    /// <summary>
    /// The returned index is what LocalRef.Node stores, so nodes must be added in the same order in
    /// which the objects are later built.
    /// </summary>
    public int AddNode(TemplateNode node)
    {
        nodes.Add(node);
        return nodes.Count - 1;
    }

    public void DeclareId(int id, LocalRef target)
    {
        if (!ids.TryAdd(id, target)) throw new FormatException($"the id {id} is used twice");
    }

    /// <summary>
    /// The node's component list must already be filled, because both the type check and the search
    /// below read it.
    /// </summary>
    public LocalRef ResolveLocalId(int id, Type targetType)
    {
        if (!ids.TryGetValue(id, out var target)) throw new FormatException($"no object or component has the id {id}");
        var node = nodes[target.Node];
        // Zero or more is a component's index; the negative values are the LocalRef constants for
        // the object itself and its transform.
        if (target.Component >= 0)
        {
            var type = node.Components[target.Component].Type;
            // An id on a component also serves a field that wants the object: (3, 1) becomes (3,
            // -1).
            if (targetType == typeof(SceneObject)) return target with { Component = LocalRef.ObjectItself };
            if (!targetType.IsAssignableFrom(type.ClrType)) throw new FormatException($"the id {id} is a {type.Name}, not a {targetType.Name}");
            return target;
        }
        if (targetType == typeof(SceneObject)) return target;
        if (targetType == typeof(Transform) || (targetType == typeof(RectTransform) && node.Transform.IsRect)) return target with { Component = LocalRef.TransformOfObject };
        // The first component that fits wins. If node 3 has two matches at indexes 1 and 2, the
        // result is (3, 1); the second can be reached only through its own id.
        var index = node.Components.FindIndex(c => targetType.IsAssignableFrom(c.Type.ClrType));
        if (index < 0) throw new FormatException($"the object with id {id} ('{node.Name}') has no {targetType.Name}");
        return target with { Component = index };
    }

    /// <summary>Loads an asset through the resolver; a missing asset is reported and left empty.</summary>
    public EngineObject? LoadAsset(string path, Type assetType)
    {
        // Having no resolver is an error, unlike a path the resolver cannot find, which only logs
        // a warning and gives null.
        if (resolver is null) throw new FormatException($"the asset '{path}' cannot be loaded here: no asset resolver was given");
        var asset = resolver.Load(path, assetType);
        if (asset is null) EngineLog.Warning($"{AssetName}: missing {assetType.Name} '{path}'; the field is left empty.");
        return asset;
    }
}
