using Gantry.Engine.Scene;

namespace Gantry.Monitors;

/// <summary>Copies the layer of another object (<see cref="taget"/>) onto this one, or onto its whole subtree, while enabled.</summary>
public sealed class LayerMonitorReceiver : Behaviour, ILayerMonitorReceiver
{
    public SceneObject? taget;

    public bool includeChildren;

    private SceneObject? _connectedVal;

    /// <summary>The object followed; setting it moves the registration and applies that object's layer at once.</summary>
    public SceneObject? _connected
    {
        get => _connectedVal;
        set
        {
            if (value == _connectedVal) return;
            if (IsAlive(_connectedVal)) _connectedVal!.GetComponent<LayerMonitor>()?.UnRegister(this);
            if (IsAlive(value))
            {
                value!.GetOrAddComponent<LayerMonitor>().Regiser(this);
                SetLayer(value.Layer);
            }
            _connectedVal = value;
        }
    }

    public void SetLayer(int newLayer)
    {
        if (!Layers.IsValid(newLayer)) return;
        if (!includeChildren) SceneObject.Layer = newLayer;
        else foreach (var node in SceneObject.GetComponentsInChildren<Transform>(includeInactive: true)) node.SceneObject.Layer = newLayer;
    }

    public void OnMonitorLayerChanged(int newLayer) => SetLayer(newLayer);

    protected override void OnEnable() => _connected = taget;

    protected override void OnDisable() => _connected = null;
}
