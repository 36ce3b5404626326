using Gantry.Engine.Core;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Monitors;

/// <summary>Connects one receiver to a monitor on the canvas object it is pointed at.</summary>
public class CanvasMonitorRegister<TMonitor, TReceiver>(TReceiver receiver)
    where TMonitor : ValueMonitor<TReceiver>, new()
    where TReceiver : class
{
    private readonly TReceiver _receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
    private Canvas? _connectedCanvas;

    /// <summary>
    /// The canvas watched. Setting another one moves the registration there and hands the receiver
    /// that canvas's value at once; null disconnects.
    /// </summary>
    public Canvas? target
    {
        get => _connectedCanvas;
        set
        {
            if (value == _connectedCanvas) return;
            if (EngineObject.IsAlive(_connectedCanvas)) _connectedCanvas!.GetComponent<TMonitor>()?.UnRegister(_receiver);
            if (EngineObject.IsAlive(value))
            {
                var monitor = value!.SceneObject.GetOrAddComponent<TMonitor>();
                monitor.Regiser(_receiver);
                monitor.Welcome(_receiver);
            }
            _connectedCanvas = value;
        }
    }
}
