using Gantry.Engine.Scene;

namespace Gantry.Monitors;

/// <summary>
/// Watches its object's layer and tells the registered receivers when it changes: at once when the
/// change is made through <see cref="ComponentExtension.SetLayerAndSendEvent"/>, or each frame with
/// <see cref="autoUpdate"/>.
/// </summary>
public sealed class LayerMonitor : Behaviour
{
    public bool autoUpdate;

    private readonly MonitorReceivers<ILayerMonitorReceiver> _receivers = new();
    private int _currentLayer;
    private bool started;

    public void Regiser(ILayerMonitorReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        EnsureStarted();
        _receivers.Add(receiver);
    }

    public void UnRegister(ILayerMonitorReceiver receiver) => _receivers.Remove(receiver);

    /// <summary>Tells every receiver, in registration order, when the layer differs from the last one seen.</summary>
    public void ManualUpdate()
    {
        EnsureStarted();
        var layer = SceneObject.Layer;
        if (layer == _currentLayer) return;
        _currentLayer = layer;
        _receivers.Notify(layer, static (receiver, value) => receiver.OnMonitorLayerChanged(value));
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        if (autoUpdate) ManualUpdate();
    }

    /// <summary>Records the layer when first used, which may be before the first frame of a monitor just added.</summary>
    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        _currentLayer = SceneObject.Layer;
    }
}
