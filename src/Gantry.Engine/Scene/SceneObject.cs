using System.Runtime.InteropServices;
using Gantry.Engine.Core;

namespace Gantry.Engine.Scene;

/// <summary>
/// An object in a scene: a name, an own active flag, a layer, a tag, exactly one transform and an
/// ordered list of components. New objects are roots of the active scene of the current engine.
/// </summary>
public sealed class SceneObject : EngineObject, IListSlot
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf;
    private int layer;
    private string tag = UntaggedTag;

    /// <summary>Makes an active object at the root of the active scene, with a plain transform.</summary>
    public SceneObject(string name = "New Object") : this(name, SceneWorld.RequireCurrent(), withRect: false, active: true, parent: null)
    {
    }

    /// <summary>Makes an active object at the root of the active scene; a rect transform when <paramref name="withRect"/>.</summary>
    public SceneObject(string name, bool withRect) : this(name, SceneWorld.RequireCurrent(), withRect, active: true, parent: null)
    {
    }

    /// <summary>Makes an object with no components yet, straight under <paramref name="parent"/> or at the root of the active scene.</summary>
    internal SceneObject(string name, SceneWorld world, bool withRect, bool active, Transform? parent)
    {
        World = world;
        Name = name;
        activeSelf = active;
        Transform = withRect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is not null)
        {
            Transform.AttachUnder(parent);
            return;
        }
        world.ActiveScene.AddRoot(this);
        RootScene = world.ActiveScene;
    }

    public SceneWorld World { get; }

    public Transform Transform { get; private set; }

    /// <summary>The rect transform, or null for an object with a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this object's hierarchy lives in.</summary>
    public GameScene Scene => Transform.Root.SceneObject.RootScene!;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all of its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    /// <summary>Layer 0..31; see <see cref="Layers"/> for the named ones.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (!Layers.IsValid(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0..31");
            layer = value;
        }
    }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    /// <summary>Set on roots only: the scene they belong to.</summary>
    internal GameScene? RootScene { get; set; }

    internal bool IsTearingDown { get; private set; }

    /// <summary>Place in the scene's root list while this is a root.</summary>
    int IListSlot.ListSlot { get; set; } = -1;

    internal bool DestroyScheduled { get; set; }

    public bool CompareTag(string value) => tag == value;

    /// <summary>Sets the own active flag; enable or disable callbacks run down the hierarchy inside this call.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        SyncSubtree();
        Transform.Parent?.NotifyChildActiveChanged();
    }

    /// <summary>Adds a component; on an active object its Awake and OnEnable run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(RectTransform)) return (T)(Component)EnsureRectTransform();
        if (typeof(Transform).IsAssignableFrom(typeof(T))) throw new InvalidOperationException($"'{Name}' already has its transform; a transform cannot be added.");
        return (T)Attach(new T());
    }

    /// <summary>Adds a component of a runtime type, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(RectTransform)) return EnsureRectTransform();
        if (typeof(Transform).IsAssignableFrom(type)) throw new InvalidOperationException($"'{Name}' already has its transform; a transform cannot be added.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already made component (used by templates, which make components from a registry).</summary>
    internal Component Attach(Component component)
    {
        if (IsDestroyed || IsTearingDown) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{Name}': the object is destroyed.");
        component.Attach(this);
        components.Add(component);
        component.SyncLifecycle();
        return component;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> (a class, base class or interface).</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed) return component;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= [];
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) results.Add(match);
        }
        return results;
    }

    /// <summary>The first match on this object or below it, depth first, parents before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentInChildren(typeof(T), includeInactive) as T;

    /// <summary>The first component of <paramref name="type"/> on this object or below it, depth first, parents before children.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInSubtree(type, includeInactive);
    }

    /// <summary>Every match on this object and below it, depth first, parents before children.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= [];
        if (includeInactive || ActiveInHierarchy) CollectInSubtree(includeInactive, results);
        return results;
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var sceneObject = t.SceneObject;
            if (!includeInactive && !sceneObject.ActiveInHierarchy) continue;
            var match = sceneObject.GetComponent<T>();
            if (match is not null) return match;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= [];
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy) t.SceneObject.GetComponents(results);
        }
        return results;
    }

    protected override void RequestDestroy() => World.ScheduleDestroy(this);

    /// <summary>
    /// Tears the whole hierarchy down now: OnDisable, then OnDestroy, then it is detached and gone.
    /// A descendant that a callback moves out of the hierarchy before its own OnDestroy (a pool taking
    /// its items back) lives on where it was put, enabled again as its new place says.
    /// </summary>
    protected internal override void DestroyImmediately()
    {
        if (IsDestroyed || IsTearingDown) return;
        var doomed = new List<SceneObject>();
        CollectSubtree(doomed);
        foreach (var sceneObject in doomed) sceneObject.IsTearingDown = true;
        // The whole hierarchy is disabled before anything in it gets OnDestroy.
        foreach (var sceneObject in doomed)
        {
            foreach (var component in sceneObject.components.ToArray()) component.SyncLifecycle();
        }
        var tornDown = new List<SceneObject>(doomed.Count);
        foreach (var sceneObject in doomed)
        {
            if (!sceneObject.Transform.IsChildOf(Transform)) continue;
            tornDown.Add(sceneObject);
            foreach (var component in sceneObject.components.ToArray()) component.TearDown();
        }
        Transform.DetachForDestroy();
        foreach (var sceneObject in tornDown)
        {
            // Moved out after its own OnDestroy: it goes too, wherever it was put.
            if (!sceneObject.Transform.IsChildOf(Transform) && sceneObject.Transform.Parent?.SceneObject is not { IsTearingDown: true })
                sceneObject.Transform.DetachForDestroy();
            foreach (var component in sceneObject.components) component.MarkDestroyed();
            sceneObject.MarkDestroyed();
        }
        if (tornDown.Count < doomed.Count) Spare(doomed.Except(tornDown).ToList());
    }

    private static void Spare(List<SceneObject> spared)
    {
        foreach (var sceneObject in spared) sceneObject.IsTearingDown = false;
        foreach (var sceneObject in spared)
        {
            foreach (var component in sceneObject.components.ToArray()) component.SyncLifecycle();
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component is Transform)
        {
            EngineLog.Error($"The transform of '{Name}' cannot be removed; destroy the object instead.", this);
            return;
        }
        if (component.IsDestroyed || !components.Contains(component)) return;
        component.TearDown();
        components.Remove(component);
        component.MarkDestroyed();
    }

    /// <summary>Brings every component of this object and its active-flagged descendants in line with their state.</summary>
    internal void SyncSubtree()
    {
        using (var snapshot = ComponentsSnapshot())
        {
            foreach (var component in snapshot) component.SyncLifecycle();
        }
        using var children = Transform.ChildrenSnapshot();
        foreach (var child in children)
        {
            if (child.SceneObject.activeSelf) child.SceneObject.SyncSubtree();
        }
    }

    /// <summary>The components as they are now, for callbacks that may add or remove some.</summary>
    internal PooledSnapshot<Component> ComponentsSnapshot() => new(CollectionsMarshal.AsSpan(components));

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in Transform.Children) child.SceneObject.CollectSubtree(into);
    }

    private Component? FindInSubtree(Type type, bool includeInactive)
    {
        var match = GetComponent(type);
        if (match is not null) return match;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            match = child.SceneObject.FindInSubtree(type, includeInactive);
            if (match is not null) return match;
        }
        return null;
    }

    private void CollectInSubtree<T>(bool includeInactive, List<T> results) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            if (includeInactive || child.SceneObject.activeSelf) child.SceneObject.CollectInSubtree(includeInactive, results);
        }
    }

    /// <summary>Swaps the plain transform for a rect transform in place, keeping hierarchy and local pose.</summary>
    private RectTransform EnsureRectTransform()
    {
        if (Transform is RectTransform rect) return rect;
        var replacement = new RectTransform();
        replacement.Attach(this);
        replacement.TakeOver(Transform);
        components[0] = replacement;
        Transform.MarkDestroyed();
        Transform = replacement;
        return replacement;
    }
}
