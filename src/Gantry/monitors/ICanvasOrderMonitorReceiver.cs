namespace Gantry.Monitors;

/// <summary>Told by a <see cref="CanvasOrderMonitor"/> when the sort order of the canvas it watches changes.</summary>
public interface ICanvasOrderMonitorReceiver
{
    void OnMonitorOrderChanged(int newOrder);
}
