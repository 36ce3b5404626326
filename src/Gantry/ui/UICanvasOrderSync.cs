using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Monitors;

namespace Gantry.UI;

/// <summary>
/// Keeps the renderers on its object and below it (effects, models) at the sort order of the canvas
/// they sit in plus <see cref="orderAdd"/>, following every change of that canvas's order, so they
/// draw in front of it.
/// </summary>
[StoredType("UICanvasOrderSync")]
public sealed class UICanvasOrderSync : Behaviour, ICanvasOrderMonitorReceiver
{
    [Stored]
    public int orderAdd = 1;

    private readonly List<Renderer> _renderers = [];
    private CanvasOrderMonitorRegister? _canvasRegister;

    /// <summary>The canvas followed, or null.</summary>
    public Canvas? registeredCanvas => _canvasRegister?.target;

    public void OnMonitorOrderChanged(int newOrder) => Refresh(newOrder);

    public void Refresh() => Refresh(registeredCanvas?.SortOrder ?? 0);

    public void Refresh(int canvasOrder)
    {
        foreach (var renderer in _renderers)
        {
            if (IsAlive(renderer)) renderer.SortingOrder = canvasOrder + orderAdd;
        }
    }

    protected override void Awake() => _canvasRegister = new CanvasOrderMonitorRegister(this);

    protected override void OnEnable()
    {
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(includeInactive: false, _renderers);
        _canvasRegister!.target = CanvasToFollow();
    }

    protected override void OnDisable() => _canvasRegister!.target = null;

    /// <summary>The nearest active canvas at or above that overrides sorting, else the outermost active one above.</summary>
    private Canvas? CanvasToFollow()
    {
        Canvas? outermost = null;
        foreach (var canvas in SceneObject.GetComponentsInParent<Canvas>())
        {
            if (!canvas.Enabled) continue;
            if (canvas.OverrideSorting) return canvas;
            outermost = canvas;
        }
        return outermost;
    }
}
