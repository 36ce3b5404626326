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

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool IsAlive(EngineObject? target) => target is not null && !target.IsDestroyed;

    /// <summary>Marks the object gone. Called once by the destroy machinery of the owning module.</summary>
    protected internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
