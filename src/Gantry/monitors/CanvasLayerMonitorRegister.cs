namespace Gantry.Monitors;

/// <summary>Connects one receiver to the layer of the canvas object it is pointed at.</summary>
public sealed class CanvasLayerMonitorRegister(ILayerMonitorReceiver receiver)
    : CanvasMonitorRegister<LayerMonitor, ILayerMonitorReceiver>(receiver);
