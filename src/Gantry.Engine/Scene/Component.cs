using Gantry.Engine.Core;

namespace Gantry.Engine.Scene;

/// <summary>
/// A part of a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/>;
/// a component type needs a public parameterless constructor that does not touch the scene.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>The scene object this component belongs to (still readable after it is destroyed).</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    internal bool IsAttached => owner is not null;

    public override string Name
    {
        get => owner?.Name ?? "";
        set => SceneObject.Name = value;
    }

    public string Tag => SceneObject.Tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    protected override void RequestDestroy() => SceneObject.World.ScheduleDestroy(this);

    protected internal override void DestroyImmediately() => SceneObject.RemoveComponentNow(this);

    /// <summary>Brings the component's callbacks in line with its object's state; plain components have none.</summary>
    internal virtual void SyncLifecycle() { }

    /// <summary>Runs the last callbacks of a component whose object is going away.</summary>
    internal virtual void TearDown() { }
}
