namespace Gantry.Engine.Scene;

/// <summary>A loaded scene: a name, a handle and its root objects in order.</summary>
public sealed class GameScene
{
    private readonly SlotList<SceneObject> roots = new();

    internal GameScene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public bool IsValid => IsLoaded;

    public int RootCount => roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>A copy of the root list, safe to keep while the scene changes.</summary>
    public List<SceneObject> GetRootObjects() => [.. roots.AsSpan()];

    internal void AddRoot(SceneObject root) => roots.Add(root);

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal int IndexOfRoot(SceneObject root) => roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        if (!roots.Remove(root)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    /// <summary>The roots as they are now, for destroying them while their callbacks change the list.</summary>
    internal PooledSnapshot<SceneObject> RootsSnapshot() => new(roots.AsSpan());

    public override string ToString() => Name;
}
