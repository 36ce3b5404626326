namespace Gantry.Engine.Core;

/// <summary>
/// Base of every engine object. A destroyed object stays reachable through stale references
/// but reports itself gone everywhere; callers test <see cref="IsAlive(EngineObject?)"/>.
/// </summary>
public abstract class EngineObject
{
    private static int lastInstanceId;

    public int InstanceId { get; } = Interlocked.Increment(ref lastInstanceId);

    public virtual string Name { get; set; } = "";

    public bool IsDestroyed { get; private set; }

    public HideFlags HideFlags { get; set; }

    /// <summary>
    /// Where the first script binding that holds this object keeps it (its own number and slot), so
    /// handing the object to scripts again needs no lookup; 0 while none holds it.
    /// </summary>
    internal long ScriptSlot { get; set; }

    /// <summary>Made once for every engine of the process (the white texture, the default UI material): one engine destroying it would break them all.</summary>
    internal bool IsSharedDefault { get; init; }

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool IsAlive(EngineObject? target) => target is not null && !target.IsDestroyed;

    /// <summary>
    /// Destroys the object later in the frame (scene objects and components: once the frame's
    /// updates are done, before it is drawn; asked for while drawing, at the frame's end) or at once
    /// (objects that have no frame to wait for, such as assets). Null and dead objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? target)
    {
        if (MayDestroy(target)) target!.RequestDestroy();
    }

    /// <summary>Destroys the object at once, running its teardown callbacks inside this call.</summary>
    public static void DestroyNow(EngineObject? target)
    {
        if (MayDestroy(target)) target!.DestroyImmediately();
    }

    private static bool MayDestroy(EngineObject? target)
    {
        if (!IsAlive(target)) return false;
        if (!target!.IsSharedDefault) return true;
        EngineLog.Error($"{target.GetType().Name} '{target.Name}' is shared by every engine and is not destroyed", target);
        return false;
    }

    /// <summary>Called by <see cref="Destroy"/>; objects that live in a frame override it to defer.</summary>
    protected virtual void RequestDestroy() => DestroyImmediately();

    /// <summary>Runs the teardown of this object; the base only marks it gone.</summary>
    protected internal virtual void DestroyImmediately() => MarkDestroyed();

    /// <summary>Marks the object gone. Called once by the destroy machinery of the owning module.</summary>
    protected internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
