using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Keeps released clones per template path for reuse, under an inactive "GameObjectPool" object
/// below the Other root node. Clones it makes come from the object manager.
/// </summary>
public sealed class GameObjectPool : DestroyableSingleton<GameObjectPool>
{
    public const string RootName = "GameObjectPool";

    private readonly Dictionary<string, Stack<SceneObject>> _stackDict = new(StringComparer.Ordinal);
    private SceneObject? _root;

    /// <summary>Clones the pool has made.</summary>
    public int countAll { get; private set; }

    /// <summary>Clones now in the pool, all paths together.</summary>
    public int countInactive => _stackDict.Values.Sum(stack => stack.Count);

    public int countActive => countAll - countInactive;

    /// <summary>A pooled clone of the path (still under the pool root; the caller moves it), or a new one; null when the template does not load.</summary>
    public SceneObject? Get(string path)
    {
        if (_stackDict.TryGetValue(path, out var stack))
        {
            // A pooled clone destroyed meanwhile (with the scene it was moved to, say) is dropped, never handed out.
            while (stack.TryPop(out var pooled))
            {
                if (EngineObject.IsAlive(pooled)) return pooled;
            }
        }
        var clone = GameObjectLoadManager.Instance?.Instantiate(path, false, Root()?.Transform);
        if (clone is not null) countAll++;
        return clone;
    }

    /// <summary>Keeps the clone for the path and moves it under the pool root, which hides it.</summary>
    public void Release(string path, SceneObject? element)
    {
        if (element is null || element.IsDestroyed) return;
        if (!_stackDict.TryGetValue(path, out var stack)) _stackDict[path] = stack = new Stack<SceneObject>();
        // A clone released twice is pooled once, so two callers never get the same clone.
        if (stack.Contains(element)) return;
        stack.Push(element);
        element.Transform.SetParent(Root()?.Transform);
    }

    /// <summary>Destroys every pooled clone of the path through the object manager and forgets them.</summary>
    public void Clear(string path)
    {
        if (!_stackDict.Remove(path, out var stack)) return;
        var manager = GameObjectLoadManager.Instance;
        foreach (var element in stack) manager?.Destroy(element);
    }

    public override void Destroy()
    {
        foreach (var path in _stackDict.Keys.ToArray()) Clear(path);
        EngineObject.Destroy(_root);
        _root = null;
    }

    /// <summary>The pool root, made on first need, and only while the root-node manager exists.</summary>
    private SceneObject? Root()
    {
        if (EngineObject.IsAlive(_root) || RootNodeManager.IsDestroyed) return _root;
        _root = new SceneObject(RootName);
        _root.SetActive(false);
        _root.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Other), keepWorldPose: false);
        return _root;
    }
}
