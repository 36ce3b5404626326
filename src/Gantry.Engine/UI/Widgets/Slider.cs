using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider. The fill rect stretches from the start to the value; the handle sits at the
/// value. Pressing on the handle keeps the pointer's grip on it; pressing beside it jumps there.
/// </summary>
[StoredType("Slider")]
public sealed class Slider : BarControl
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float grip;

    [Stored("fillRect")]
    public RectTransform? FillRect { get; set; }

    [Stored("minValue")]
    public float MinValue
    {
        get => minValue;
        set { minValue = value; Reconstrain(); }
    }

    [Stored("maxValue")]
    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Reconstrain(); }
    }

    [Stored("wholeNumbers")]
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Reconstrain(); }
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0f : EngineMath.InverseLerp(minValue, maxValue, Value);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        grip = OffsetInHandle(eventData) ?? 0;
        if (grip == 0) Follow(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) Follow(eventData);
    }

    protected override float Constrain(float wanted)
    {
        var constrained = Math.Clamp(wanted, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(constrained) : constrained;
    }

    protected override void ShowValue()
    {
        var shown = Reversed ? 1 - NormalizedValue : NormalizedValue;
        if (FillRect is not null)
        {
            if (Reversed) SetAnchors(FillRect, shown, 1);
            else SetAnchors(FillRect, 0, shown);
        }
        if (HandleRect is not null) SetAnchors(HandleRect, shown, shown);
    }

    private void Follow(PointerEventData eventData)
    {
        var area = (HandleRect ?? FillRect)?.Parent as RectTransform;
        if (area is null || Fraction(area, eventData, grip, 0) is not { } fraction) return;
        fraction = Math.Clamp(fraction, 0f, 1f);
        NormalizedValue = Reversed ? 1 - fraction : fraction;
    }
}
