using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace Gantry.Monitors;

/// <summary>
/// Watches the sort order of the canvas on its object and tells the registered receivers when it
/// changes: at once when the change is made through <see cref="ComponentExtension.SetOrderAndSendEvent"/>,
/// or each frame with <see cref="autoUpdate"/>.
/// </summary>
public sealed class CanvasOrderMonitor : Behaviour
{
    public bool autoUpdate;

    private readonly MonitorReceivers<ICanvasOrderMonitorReceiver> _receivers = new();
    private Canvas? _canvas;
    private int recordedOrder;
    private bool started;

    /// <summary>The last sort order seen.</summary>
    public int order
    {
        get
        {
            EnsureStarted();
            return recordedOrder;
        }
        set
        {
            EnsureStarted();
            recordedOrder = value;
        }
    }

    public void Regiser(ICanvasOrderMonitorReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        EnsureStarted();
        _receivers.Add(receiver);
    }

    public void UnRegister(ICanvasOrderMonitorReceiver receiver) => _receivers.Remove(receiver);

    /// <summary>Tells every receiver, in registration order, when the canvas's sort order differs from the last one seen.</summary>
    public void ManualUpdate()
    {
        EnsureStarted();
        if (!IsAlive(_canvas)) return;
        var current = _canvas!.SortOrder;
        if (current == recordedOrder) return;
        recordedOrder = current;
        _receivers.Notify(current, static (receiver, value) => receiver.OnMonitorOrderChanged(value));
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        if (autoUpdate) ManualUpdate();
    }

    /// <summary>
    /// Takes the canvas and its order when first used. A register adds the monitor and reads the
    /// order in the same call, before the monitor's first frame, and must hand on the real order.
    /// </summary>
    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        _canvas = GetComponent<Canvas>();
        recordedOrder = _canvas?.SortOrder ?? 0;
    }
}
