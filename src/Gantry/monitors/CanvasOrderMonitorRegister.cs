using Gantry.Engine.Core;
using Gantry.Engine.UI;

namespace Gantry.Monitors;

/// <summary>Connects one receiver to the sort order of the canvas it is pointed at.</summary>
public sealed class CanvasOrderMonitorRegister(ICanvasOrderMonitorReceiver receiver)
{
    private readonly ICanvasOrderMonitorReceiver _receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
    private Canvas? _connectedCanvas;

    /// <summary>
    /// The canvas watched. Setting another one moves the registration there and hands the receiver
    /// that canvas's order at once; null disconnects.
    /// </summary>
    public Canvas? target
    {
        get => _connectedCanvas;
        set
        {
            if (value == _connectedCanvas) return;
            if (EngineObject.IsAlive(_connectedCanvas)) _connectedCanvas!.GetComponent<CanvasOrderMonitor>()?.UnRegister(_receiver);
            if (EngineObject.IsAlive(value))
            {
                var monitor = value!.SceneObject.GetOrAddComponent<CanvasOrderMonitor>();
                monitor.Regiser(_receiver);
                _receiver.OnMonitorOrderChanged(monitor.order);
            }
            _connectedCanvas = value;
        }
    }
}
