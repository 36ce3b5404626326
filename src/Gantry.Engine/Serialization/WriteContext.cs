using Gantry.Engine.Core;
using Gantry.Engine.Serialization.Templates;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization;

/// <summary>
/// Gives ids to the objects and components that written references point at: an id is added to
/// the written JSON of its target the first time something refers to it.
/// </summary>
internal sealed class WriteContext(IAssetResolver? resolver)
{
    private readonly Dictionary<LocalRef, int> ids = [];
    private readonly Dictionary<LocalRef, JObject> targets = [];
    private int nextId = 1;

    public void AddTarget(LocalRef target, JObject json) => targets[target] = json;

    public int IdOf(LocalRef reference)
    {
        // References to an object and to its transform share the object's id.
        var target = reference.Component == LocalRef.TransformOfObject ? reference with { Component = LocalRef.ObjectItself } : reference;
        if (ids.TryGetValue(target, out var id)) return id;
        if (!targets.TryGetValue(target, out var json)) throw new FormatException($"a reference points at node {target.Node}, component {target.Component}, which is not in the template");
        id = nextId++;
        ids[target] = id;
        json.AddFirst(new JProperty("id", id));
        return id;
    }

    public string PathOf(EngineObject asset) =>
        resolver?.PathOf(asset) ?? throw new FormatException($"the asset '{asset.Name}' has no known path");
}
