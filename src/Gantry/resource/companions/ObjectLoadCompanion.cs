using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>
/// Keeps clones made by the object manager for its object, one per path, and destroys them (giving
/// their loader references back) when it is destroyed. In <see cref="singleMode"/> loading a path
/// first destroys every other clone.
/// </summary>
[StoredType("ObjectLoadCompanion")]
[LuaExport(MarkedOnly = true)]
public class ObjectLoadCompanion : LoadCompanionBase, IEnumerable<KeyValuePair<string, SceneObject>>
{
    /// <summary>The stored name of the <see cref="forceDeactive"/> setting.</summary>
    public const string ForceDeactiveField = "_forceDeactive";

    private readonly Dictionary<string, SceneObject> _loadeds = new(StringComparer.Ordinal);

    /// <summary>Added to objects by the engine or by the static forms only.</summary>
    public ObjectLoadCompanion()
    {
    }

    public bool singleMode { get; set; }

    /// <summary>Clones are made inactive; a setting of the component where it is placed.</summary>
    [Stored(ForceDeactiveField)]
    public bool forceDeactive { get; set; }

    /// <summary>The holder object's companion (added when missing) in <paramref name="singleMode"/> loads the path.</summary>
    [LuaMember]
    public static SceneObject? Load(Component holder, string? path, bool singleMode, Transform? root = null)
    {
        var companion = holder.SceneObject.GetOrAddComponent<ObjectLoadCompanion>();
        companion.singleMode = singleMode;
        return companion.Load(path, root);
    }

    [LuaMember]
    public static void Dispose(Component holder, string? path) => holder.SceneObject.GetComponent<ObjectLoadCompanion>()?.Dispose(path);

    [LuaMember]
    public static void DisposeAll(Component holder) => holder.SceneObject.GetComponent<ObjectLoadCompanion>()?.DisposeAll();

    /// <summary>
    /// The clone recorded for the path while it exists; otherwise a new clone under
    /// <paramref name="root"/> (this object when null), or null when the template does not load.
    /// </summary>
    public SceneObject? Load(string? path, Transform? root = null)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_loadeds.TryGetValue(path, out var recorded))
        {
            if (EngineObject.IsAlive(recorded)) return recorded;
            Dispose(path);
        }
        if (singleMode) DisposeAll();
        EnsureAwake();
        var clone = TemplateNestingGuard.Clone(path, () => GameObjectLoadManager.Instance?.Instantiate(path, forceDeactive, root ?? Transform), this);
        if (clone is not null) _loadeds[path] = clone;
        return clone;
    }

    /// <summary>Destroys the clone recorded for the path through the object manager and forgets it.</summary>
    public void Dispose(string? path)
    {
        if (string.IsNullOrEmpty(path) || !_loadeds.Remove(path, out var clone)) return;
        GameObjectLoadManager.Instance?.Destroy(clone);
    }

    public void DisposeAll()
    {
        foreach (var path in _loadeds.Keys.ToArray()) Dispose(path);
    }

    public IEnumerator<KeyValuePair<string, SceneObject>> GetEnumerator() => _loadeds.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected override void OnDestroy() => DisposeAll();
}
