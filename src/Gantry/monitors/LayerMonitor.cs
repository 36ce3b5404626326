namespace Gantry.Monitors;

/// <summary>
/// Watches its object's layer (changes made through <see cref="Util.ComponentExtension.SetLayerAndSendEvent"/>
/// are told at once).
/// </summary>
public sealed class LayerMonitor : ValueMonitor<ILayerMonitorReceiver>
{
    protected override int ValueForNewReceiver => SceneObject.Layer;

    protected override int? Read() => SceneObject.Layer;

    protected override void Tell(ILayerMonitorReceiver receiver, int value) => receiver.OnMonitorLayerChanged(value);
}
