using Gantry.Engine.UI.Canvases;

namespace Gantry.Monitors;

/// <summary>
/// Watches the sort order of the canvas on its object (changes made through
/// <see cref="Util.ComponentExtension.SetOrderAndSendEvent"/> are told at once).
/// </summary>
public sealed class CanvasOrderMonitor : ValueMonitor<ICanvasOrderMonitorReceiver>
{
    private Canvas? _canvas;

    /// <summary>The last sort order seen.</summary>
    public int order
    {
        get => Recorded;
        set => Recorded = value;
    }

    protected override void OnFirstUse() => _canvas = GetComponent<Canvas>();

    protected override int? Read() => IsAlive(_canvas) ? _canvas!.SortOrder : null;

    protected override void Tell(ICanvasOrderMonitorReceiver receiver, int value) => receiver.OnMonitorOrderChanged(value);
}
