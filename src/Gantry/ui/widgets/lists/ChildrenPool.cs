using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Lists;

/// <summary>
/// Parks the objects of destroyed child UIs, list cells and logos and hands them out again for the
/// next UI of the same template, so they are neither destroyed nor cloned anew. Off until Lua
/// switches it on; black-listed templates are never parked; at most <see cref="maxSize"/> objects
/// are parked, the oldest evicted first. A parked object gets back its template's active flag and
/// rect placement, so it starts out like a fresh clone.
/// </summary>
public sealed class ChildrenPool : DestroyableSingleton<ChildrenPool>
{
    public const int DefaultMaxSize = 200;

    private readonly Transform _poolRoot;
    private readonly List<(string Path, SceneObject Object)> _children = [];
    private readonly Dictionary<string, StateRecord> _initStates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _blackList = new(StringComparer.Ordinal);
    private int _maxSize = DefaultMaxSize;

    public ChildrenPool()
    {
        var root = new SceneObject("_" + typeof(ChildrenPool).FullName);
        root.SetActive(false);
        root.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Other), keepWorldPose: false);
        _poolRoot = root.Transform;
    }

    /// <summary>The most objects parked; setting it trims the pool at once.</summary>
    public int maxSize
    {
        get => _maxSize;
        set
        {
            _maxSize = Math.Max(0, value);
            CheckMaxSize();
        }
    }

    public bool isActive { get; set; }

    /// <summary>The number of objects parked now.</summary>
    public int Count => _children.Count;

    /// <summary>An object for a UI of the template at <paramref name="path"/>: the newest parked one, or a fresh inactive clone (null when the template does not load).</summary>
    public SceneObject? Get(string path)
    {
        if (InBlackList(path)) return LoadFresh(path);
        if (TakeParked(path) is { } parked) return parked;
        var fresh = LoadFresh(path);
        if (fresh is not null && !_initStates.ContainsKey(path)) _initStates[path] = StateRecord.Of(fresh);
        return fresh;
    }

    /// <summary>Takes back the object of a destroyed UI of template <paramref name="name"/>: parked, or destroyed when it may not be pooled.</summary>
    public void Release(string name, SceneObject? go)
    {
        if (!EngineObject.IsAlive(go) || InBlackList(name))
        {
            GameObjectLoadManager.Instance?.Destroy(go);
            return;
        }
        go!.Transform.SetParent(_poolRoot, keepWorldPose: false);
        if (_initStates.TryGetValue(name, out var state)) state.ApplyTo(go);
        _children.Add((name, go));
        CheckMaxSize();
    }

    public void AddToBlackList(string name) => _blackList.Add(name);

    public void RemoveFromBlackList(string name) => _blackList.Remove(name);

    /// <summary>True when pooling is off or the path is black-listed.</summary>
    public bool InBlackList(string path) => !isActive || _blackList.Contains(path);

    /// <summary>The pool and what it parks stay until the engine goes.</summary>
    public override void Destroy()
    {
    }

    /// <summary>The newest parked object of the template; ones destroyed meanwhile are given up on the way.</summary>
    private SceneObject? TakeParked(string path)
    {
        int index;
        while ((index = _children.FindLastIndex(pair => pair.Path == path)) >= 0)
        {
            var parked = _children[index].Object;
            _children.RemoveAt(index);
            if (EngineObject.IsAlive(parked)) return parked;
            GameObjectLoadManager.Instance?.Destroy(parked);
        }
        return null;
    }

    private static SceneObject? LoadFresh(string path) => GameObjectLoadManager.Instance?.Instantiate(path, forceDeactive: true);

    private void CheckMaxSize()
    {
        var excess = _children.Count - _maxSize;
        if (excess < 1) return;
        var evicted = _children.GetRange(0, excess);
        _children.RemoveRange(0, excess);
        foreach (var (_, evictedObject) in evicted) GameObjectLoadManager.Instance?.Destroy(evictedObject);
    }

    /// <summary>The root object's own active flag and rect placement as its template gave them.</summary>
    public sealed record StateRecord(bool active, RectTransformData? rectTransformData)
    {
        public static StateRecord Of(SceneObject fresh) => new(fresh.ActiveSelf,
            fresh.RectTransform is { } rect ? new RectTransformData(rect.AnchoredPosition, rect.Pivot, rect.AnchorMin, rect.AnchorMax) : null);

        public void ApplyTo(SceneObject go)
        {
            go.SetActive(active);
            if (rectTransformData is not { } data || go.RectTransform is not { } rect) return;
            rect.AnchoredPosition = data.anchoredPosition;
            rect.Pivot = data.pivot;
            rect.AnchorMin = data.anchorMin;
            rect.AnchorMax = data.anchorMax;
        }
    }

    public readonly record struct RectTransformData(Vector2 anchoredPosition, Vector2 pivot, Vector2 anchorMin, Vector2 anchorMax);
}
