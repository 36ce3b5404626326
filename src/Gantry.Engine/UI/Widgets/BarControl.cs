using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Widgets;

/// <summary>
/// What sliders and scrollbars share: a value shown along an axis in a <see cref="Direction"/>, a
/// handle the pointer can grip, drags that start at once (no threshold), and
/// <see cref="OnValueChanged"/> once for every change of the value. Subclasses say which values
/// are allowed and how the value is shown.
/// </summary>
public abstract class BarControl : Selectable, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private float value;
    private BarDirection direction = BarDirection.LeftToRight;

    public UIEvent<float> OnValueChanged { get; } = new();

    [Stored("handleRect")]
    public RectTransform? HandleRect { get; set; }

    [Stored("direction")]
    public BarDirection Direction
    {
        get => direction;
        set { direction = value; ShowValue(); }
    }

    // Applied after the range and steps, which constrain it.
    [Stored("value", Order = 1)]
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public abstract void OnPointerDown(PointerEventData eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public abstract void OnDrag(PointerEventData eventData);

    protected override void OnEnable() => ShowValue();

    /// <summary>0 for a horizontal bar, 1 for a vertical one.</summary>
    protected int Axis => direction is BarDirection.LeftToRight or BarDirection.RightToLeft ? 0 : 1;

    /// <summary>The bar runs from right to left or from top to bottom.</summary>
    protected bool Reversed => direction is BarDirection.RightToLeft or BarDirection.TopToBottom;

    protected bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == 0;

    /// <summary>The nearest allowed value.</summary>
    protected abstract float Constrain(float wanted);

    /// <summary>Places the bar's parts for the current value.</summary>
    protected abstract void ShowValue();

    /// <summary>Applies the current constraints again, as after one of them changed.</summary>
    protected void Reconstrain() => Set(value, notify: true);

    /// <summary>Sets a rect's anchors on the bar's axis, keeping the other axis.</summary>
    protected void SetAnchors(RectTransform rect, float min, float max)
    {
        rect.AnchorMin = Axes.With(rect.AnchorMin, Axis, min);
        rect.AnchorMax = Axes.With(rect.AnchorMax, Axis, max);
    }

    /// <summary>
    /// The pointer's place along the bar's axis in <paramref name="area"/>, 0 where a part
    /// <paramref name="usedLength"/> long, held <paramref name="offset"/> off its middle, would sit at
    /// the area's start and 1 at its end (not clamped); null when the pointer misses the area's plane.
    /// </summary>
    protected float? Fraction(RectTransform area, PointerEventData eventData, float offset, float usedLength)
    {
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local)) return null;
        var rect = area.Rect;
        var length = Axes.Get(rect.Size, Axis) - usedLength;
        if (length <= 0) return null;
        return (Axes.Get(local, Axis) - offset - Axes.Get(rect.Min, Axis) - usedLength / 2) / length;
    }

    /// <summary>The pointer's offset from the handle's middle along the axis, when it is over the handle.</summary>
    protected float? OffsetInHandle(PointerEventData eventData)
    {
        if (HandleRect is null || !RectScreenMath.RectangleContainsScreenPoint(HandleRect, eventData.Position, eventData.EnterEventCamera)) return null;
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(HandleRect, eventData.Position, eventData.PressEventCamera, out var local)) return null;
        return Axes.Get(local - HandleRect.Rect.Center, Axis);
    }

    private void Set(float wanted, bool notify)
    {
        var newValue = Constrain(wanted);
        var changed = value != newValue;
        value = newValue;
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(newValue);
    }
}
