namespace Gantry.Monitors;

/// <summary>Connects one receiver to the sort order of the canvas it is pointed at.</summary>
public sealed class CanvasOrderMonitorRegister(ICanvasOrderMonitorReceiver receiver)
    : CanvasMonitorRegister<CanvasOrderMonitor, ICanvasOrderMonitorReceiver>(receiver);
