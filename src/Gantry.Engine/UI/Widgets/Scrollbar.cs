using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Widgets;

/// <summary>
/// A handle that slides along a track: <see cref="BarControl.Value"/> (0 to 1) is where it sits, and
/// <see cref="Size"/> (0 to 1) is how much of the track it covers. Dragging the handle moves it
/// with the pointer; pressing the track beside it moves it one handle's length towards the pointer.
/// With <see cref="NumberOfSteps"/> above 1 the value snaps to that many evenly spaced places.
/// </summary>
[StoredType("Scrollbar")]
public sealed class Scrollbar : BarControl
{
    private float size = 0.2f;
    private int numberOfSteps;
    private float grip;

    [Stored("size")]
    public float Size
    {
        get => size;
        set { size = Math.Clamp(value, 0f, 1f); ShowValue(); }
    }

    [Stored("numberOfSteps")]
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set { numberOfSteps = Math.Max(0, value); Reconstrain(); }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || Track is not { } track) return;
        if (OffsetInHandle(eventData) is { } offset)
        {
            grip = offset;
            return;
        }
        grip = 0;
        if (Fraction(track, eventData, 0, 0) is not { } pointer) return;
        var towardsEnd = pointer > HandleStart + size / 2;
        if (Reversed) towardsEnd = !towardsEnd;
        var page = Math.Max(size, 0.1f);
        Value += towardsEnd ? page : -page;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || Track is not { } track) return;
        var handleLength = Axes.Get(track.Rect.Size, Axis) * size;
        if (Fraction(track, eventData, grip, handleLength) is not { } fraction) return;
        fraction = Math.Clamp(fraction, 0f, 1f);
        Value = Reversed ? 1 - fraction : fraction;
    }

    protected override float Constrain(float wanted)
    {
        var constrained = Math.Clamp(wanted, 0f, 1f);
        return numberOfSteps > 1 ? MathF.Round(constrained * (numberOfSteps - 1)) / (numberOfSteps - 1) : constrained;
    }

    protected override void ShowValue()
    {
        if (HandleRect is null) return;
        var start = HandleStart;
        SetAnchors(HandleRect, start, start + size);
    }

    private RectTransform? Track => HandleRect?.Parent as RectTransform;

    /// <summary>Where the handle starts on the track, 0 to 1 - size, counted from the track's own start.</summary>
    private float HandleStart => (Reversed ? 1 - Value : Value) * (1 - size);
}
