namespace Gantry.Monitors;

/// <summary>Told by a <see cref="LayerMonitor"/> when the layer it watches changes.</summary>
public interface ILayerMonitorReceiver
{
    void OnMonitorLayerChanged(int newLayer);
}
