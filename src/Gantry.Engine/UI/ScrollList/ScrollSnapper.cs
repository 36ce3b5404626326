using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// Settles a list on the item nearest the middle: once a drag has ended and the glide has slowed
/// below <see cref="SnapWhenSpeedBelow"/>, it smooth-scrolls that item's snap point onto the
/// viewport's. <see cref="MinIndex"/> and <see cref="MaxIndex"/> (when 0 or more) bound the items
/// it settles on. The list it belongs to drives it each frame.
/// </summary>
[StoredType("ScrollSnapper")]
public sealed class ScrollSnapper : Behaviour
{
    private bool wasDragging;
    private bool pending;

    /// <summary>Offset units a second.</summary>
    [Stored("snapWhenSpeedBelow")]
    public float SnapWhenSpeedBelow { get; set; } = 300;

    [Stored("snapDuration")]
    public float SnapDuration { get; set; } = 0.3f;

    [Stored("viewportSnapPivot")]
    public float ViewportSnapPivot { get; set; } = 0.5f;

    [Stored("itemSnapPivot")]
    public float ItemSnapPivot { get; set; } = 0.5f;

    /// <summary>The lowest item index snapped to; below 0, none.</summary>
    [Stored("minIndex")]
    public int MinIndex { get; set; } = -1;

    /// <summary>The highest item index snapped to; below 0, none.</summary>
    [Stored("maxIndex")]
    public int MaxIndex { get; set; } = -1;

    public bool IsSnapping { get; private set; }

    /// <summary>Runs once each time a snap arrives or is cut short (by a drag, a scroll or a stop).</summary>
    public Action? SnappingEndedOrCancelled { get; set; }

    /// <summary>The visible holder of the item under the viewport's snap point, if any.</summary>
    public ItemViewsHolder? GetMiddleHolder(IScrollListAdapter adapter) =>
        adapter.GetBaseItemViewsHolderIfVisible(adapter.GetItemIndexAtViewportFraction(ViewportSnapPivot));

    internal void Step(IScrollListAdapter adapter)
    {
        if (IsSnapping && !adapter.IsSmoothScrolling) EndSnap();
        var dragging = adapter.IsDragging;
        if (wasDragging && !dragging) pending = true;
        wasDragging = dragging;
        if (!pending || dragging || IsSnapping || !Enabled || Math.Abs(adapter.Velocity) >= SnapWhenSpeedBelow) return;
        pending = false;
        var index = Bound(adapter.GetItemIndexAtViewportFraction(ViewportSnapPivot));
        if (index < 0) return;
        adapter.StopMovement();
        IsSnapping = adapter.SmoothScrollTo(index, SnapDuration, ViewportSnapPivot, ItemSnapPivot, onDone: null, overrideCurrentScrollingAnimation: true);
    }

    private void EndSnap()
    {
        IsSnapping = false;
        SnappingEndedOrCancelled?.Invoke();
    }

    private int Bound(int index)
    {
        if (MinIndex >= 0) index = Math.Max(index, MinIndex);
        if (MaxIndex >= 0) index = Math.Min(index, MaxIndex);
        return index;
    }
}
