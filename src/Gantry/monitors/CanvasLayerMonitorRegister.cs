using Gantry.Engine.Core;
using Gantry.Engine.UI;

namespace Gantry.Monitors;

/// <summary>Connects one receiver to the layer of the canvas object it is pointed at.</summary>
public sealed class CanvasLayerMonitorRegister(ILayerMonitorReceiver receiver)
{
    private readonly ILayerMonitorReceiver _receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
    private Canvas? _connectedCanvas;

    /// <summary>
    /// The canvas watched. Setting another one moves the registration there and hands the receiver
    /// that canvas object's layer at once; null disconnects.
    /// </summary>
    public Canvas? target
    {
        get => _connectedCanvas;
        set
        {
            if (value == _connectedCanvas) return;
            if (EngineObject.IsAlive(_connectedCanvas)) _connectedCanvas!.GetComponent<LayerMonitor>()?.UnRegister(_receiver);
            if (EngineObject.IsAlive(value))
            {
                value!.SceneObject.GetOrAddComponent<LayerMonitor>().Regiser(_receiver);
                _receiver.OnMonitorLayerChanged(value.SceneObject.Layer);
            }
            _connectedCanvas = value;
        }
    }
}
