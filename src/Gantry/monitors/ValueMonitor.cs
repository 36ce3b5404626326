using Gantry.Engine.Scene;

namespace Gantry.Monitors;

/// <summary>
/// Watches one whole-number value of its object and tells the registered receivers when it
/// changes: at once when the change is made through a helper that calls <see cref="ManualUpdate"/>,
/// or each frame with <see cref="autoUpdate"/>.
/// </summary>
public abstract class ValueMonitor<TReceiver> : Behaviour where TReceiver : class
{
    public bool autoUpdate;

    private readonly MonitorReceivers<TReceiver> receivers = new();
    private readonly Action<TReceiver, int> tell;
    private int recorded;
    private bool started;

    protected ValueMonitor() => tell = Tell;

    /// <summary>The value a receiver gets when it is connected through a register.</summary>
    protected virtual int ValueForNewReceiver => Recorded;

    /// <summary>The last value seen.</summary>
    protected int Recorded
    {
        get
        {
            EnsureStarted();
            return recorded;
        }
        set
        {
            EnsureStarted();
            recorded = value;
        }
    }

    public void Regiser(TReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        EnsureStarted();
        receivers.Add(receiver);
    }

    public void UnRegister(TReceiver receiver) => receivers.Remove(receiver);

    /// <summary>Hands a newly connected receiver the value at once.</summary>
    internal void Welcome(TReceiver receiver) => Tell(receiver, ValueForNewReceiver);

    /// <summary>Tells every receiver, in registration order, when the value differs from the last one seen.</summary>
    public void ManualUpdate()
    {
        EnsureStarted();
        if (Read() is not { } current || current == recorded) return;
        recorded = current;
        receivers.Notify(current, tell);
    }

    /// <summary>The watched value now, or null when there is nothing to read.</summary>
    protected abstract int? Read();

    protected abstract void Tell(TReceiver receiver, int value);

    /// <summary>Looks up what <see cref="Read"/> needs, once, before the first read.</summary>
    protected virtual void OnFirstUse()
    {
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        if (autoUpdate) ManualUpdate();
    }

    /// <summary>
    /// Records the value when first used. A register adds the monitor and reads the value in the
    /// same call, before the monitor's first frame, and must hand on the real value.
    /// </summary>
    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        OnFirstUse();
        recorded = Read() ?? 0;
    }
}
