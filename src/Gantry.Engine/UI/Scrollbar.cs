using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>
/// A handle that slides along a track: <see cref="Value"/> (0 to 1) is where it sits, and
/// <see cref="Size"/> (0 to 1) is how much of the track it covers. Dragging the handle moves it
/// with the pointer; pressing the track beside it moves it one handle's length towards the pointer.
/// With <see cref="NumberOfSteps"/> above 1 the value snaps to that many evenly spaced places.
/// </summary>
public sealed class Scrollbar : Selectable, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private float value;
    private float size = 0.2f;
    private int numberOfSteps;
    private float grip;
    private BarDirection direction = BarDirection.LeftToRight;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? HandleRect { get; set; }

    public BarDirection Direction
    {
        get => direction;
        set { direction = value; ShowValue(); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => size;
        set { size = Math.Clamp(value, 0f, 1f); ShowValue(); }
    }

    public int NumberOfSteps
    {
        get => numberOfSteps;
        set { numberOfSteps = Math.Max(0, value); Set(this.value, notify: true); }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || HandleRect is null) return;
        if (BarGeometry.OffsetInHandle(HandleRect, eventData, Axis) is { } offset)
        {
            grip = offset;
            return;
        }
        grip = 0;
        if (Track is { } track && BarGeometry.Fraction(track, eventData, Axis, 0, 0) is { } pointer)
        {
            var towardsEnd = pointer > HandleStart + size / 2;
            if (BarGeometry.Reversed(Direction)) towardsEnd = !towardsEnd;
            Value += towardsEnd ? Math.Max(size, 0.1f) : -Math.Max(size, 0.1f);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || Track is not { } track) return;
        var handleLength = Axes.Get(track.Rect.Size, Axis) * size;
        if (BarGeometry.Fraction(track, eventData, Axis, grip, handleLength) is not { } fraction) return;
        fraction = Math.Clamp(fraction, 0f, 1f);
        Value = BarGeometry.Reversed(Direction) ? 1 - fraction : fraction;
    }

    protected override void OnEnable() => ShowValue();

    private int Axis => BarGeometry.Axis(Direction);

    private RectTransform? Track => HandleRect?.Parent as RectTransform;

    /// <summary>Where the handle starts on the track, 0 to 1 - size, counted from the track's own start.</summary>
    private float HandleStart => (BarGeometry.Reversed(Direction) ? 1 - value : value) * (1 - size);

    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == 0;

    private void Set(float newValue, bool notify)
    {
        newValue = Math.Clamp(newValue, 0f, 1f);
        if (numberOfSteps > 1) newValue = MathF.Round(newValue * (numberOfSteps - 1)) / (numberOfSteps - 1);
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
        if (HandleRect is null) return;
        var start = HandleStart;
        BarGeometry.SetAnchors(HandleRect, Axis, start, start + size);
    }
}
