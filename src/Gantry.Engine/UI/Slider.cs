/*
 * Turns pointer presses and drags into a number in a range and places the fill and handle rects to
 * show it. OnPointerDown and OnDrag pass the pointer to Follow, which sets NormalizedValue; that
 * and the setters of the value, its limits and rounding all end in Set. Set limits, rounds and
 * stores the value, has ShowValue move the rects, and raises the event last. A press must come
 * before its drags, because it stores the grip they reuse.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider. The fill rect stretches from the start to the value; the handle sits at the
/// value. Pressing on the handle keeps the pointer's grip on it; pressing beside it jumps there.
/// <see cref="OnValueChanged"/> runs once for every change of the value.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private float grip;
    private BarDirection direction = BarDirection.LeftToRight;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public BarDirection Direction
    {
        get => direction;
        set { direction = value; ShowValue(); }
    }

    public float MinValue
    {
        get => minValue;
        // The limits apply one at a time: going from 0..1 to 5..10 with value 0, MinValue first
        // clamps to 1..5 and gives 1, then MaxValue gives 5, so listeners run twice.
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal limits leave no range to take a share of, so the share reads 0.
        get => minValue == maxValue ? 0f : EngineMath.InverseLerp(minValue, maxValue, value);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        // Cleared first, so a press beside the handle does not reuse the last press's grip.
        grip = 0;
        if (HandleRect is not null && BarGeometry.OffsetInHandle(HandleRect, eventData, Axis) is { } offset)
        {
            grip = offset;
            return;
        }
        Follow(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) Follow(eventData);
    }

    protected override void OnEnable() => ShowValue();

    private int Axis => BarGeometry.Axis(Direction);

    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == 0;

    private void Follow(PointerEventData eventData)
    {
        // The track is the parent of the handle, or of the fill when there is no handle; with
        // neither, the pointer is ignored.
        var area = (HandleRect ?? FillRect)?.Parent as RectTransform;
        if (area is null || BarGeometry.Fraction(area, eventData, Axis, grip, 0) is not { } fraction) return;
        fraction = Math.Clamp(fraction, 0f, 1f);
        NormalizedValue = BarGeometry.Reversed(Direction) ? 1 - fraction : fraction;
    }

    private void Set(float newValue, bool notify)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, low, high);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) newValue = MathF.Round(newValue);
        // An unchanged value is still redrawn, since new limits move its place on the track.
        if (value == newValue)
        {
            ShowValue();
            return;
        }
        value = newValue;
        ShowValue();
        if (notify) OnValueChanged.Invoke(newValue);
    }

    private void ShowValue()
    {
        // With range 0 to 10 and value 3, a reversed slider shows 0.7: the fill spans 0.7 to 1 and
        // the handle sits at 0.7.
        var shown = BarGeometry.Reversed(Direction) ? 1 - NormalizedValue : NormalizedValue;
        if (FillRect is not null)
        {
            if (BarGeometry.Reversed(Direction)) BarGeometry.SetAnchors(FillRect, Axis, shown, 1);
            else BarGeometry.SetAnchors(FillRect, Axis, 0, shown);
        }
        if (HandleRect is not null) BarGeometry.SetAnchors(HandleRect, Axis, shown, shown);
    }
}
