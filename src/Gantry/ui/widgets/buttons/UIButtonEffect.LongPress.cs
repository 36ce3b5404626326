using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.UI.Widgets.Buttons;

// Long presses: one hold event after a delay, or hold clicks at a fixed, curve-driven or quickening rate.
public sealed partial class UIButtonEffect
{
    /// <summary>The interval used when the hold curve gives no rate.</summary>
    private const float FallbackCurveInterval = 0.033f;

    /// <summary>How much each quick hold click shortens the next interval.</summary>
    private const float QuickStep = 0.05f;

    private bool isDown;
    private float lastIsDownTime;
    private float lastClickTime;
    private float curInterval;
    private float multiCurveStartTime;
    private bool invokeHoldPointerUp;
    private bool ignoreClick;

    /// <summary>Long-press handling on.</summary>
    [Stored]
    public bool longClick { get; set; }

    [Stored]
    public bool HoldClick { get; set; }

    [Stored]
    public float HoldDelay { get; set; } = 0.5f;

    [Stored]
    public bool HoldMultiClick { get; set; }

    [Stored]
    public float Interval { get; set; } = 0.2f;

    [Stored]
    public bool HoldMultiCurveClick { get; set; }

    /// <summary>Hold clicks per second by seconds held.</summary>
    [Stored]
    public AnimationCurve? HoldMultiCurve { get; set; }

    [Stored]
    public bool HoldMultiQuickClick { get; set; }

    [Stored]
    public float IntervalMax { get; set; } = 0.5f;

    [Stored]
    public float IntervalMin { get; set; } = 0.2f;

    /// <summary>The scripts stopped the repeated hold clicks until the next press.</summary>
    public bool IsInterrupt { get; set; }

    public UIEvent onHoldClick { get; } = new();

    public UIEvent onHoldPointerUp { get; } = new();

    private HoldMode Mode =>
        HoldClick ? HoldMode.Hold : HoldMultiClick ? HoldMode.Multi : HoldMultiCurveClick ? HoldMode.MultiCurve : HoldMultiQuickClick ? HoldMode.MultiQuick : HoldMode.None;

    /// <summary>While pressed in a repeating mode, stops the hold clicks until the next press.</summary>
    public void InterruptMultiClick()
    {
        if (isDown && Mode is HoldMode.Multi or HoldMode.MultiCurve or HoldMode.MultiQuick) IsInterrupt = true;
    }

    private void StartLongPress()
    {
        IsInterrupt = false;
        isDown = true;
        var now = Time.Elapsed;
        switch (Mode)
        {
            case HoldMode.Hold:
                lastIsDownTime = now;
                break;
            case HoldMode.Multi:
                lastClickTime = now;
                break;
            case HoldMode.MultiCurve:
                lastClickTime = multiCurveStartTime = now;
                curInterval = CurveInterval(0f);
                break;
            case HoldMode.MultiQuick:
                lastClickTime = now;
                curInterval = IntervalMax;
                break;
        }
    }

    private void StepLongPress()
    {
        if (!isDown || IsInterrupt) return;
        var now = Time.Elapsed;
        switch (Mode)
        {
            case HoldMode.Hold when lastIsDownTime > 0f && now - lastIsDownTime > HoldDelay:
                lastIsDownTime = -1f;
                invokeHoldPointerUp = true;
                HoldClicked();
                break;
            case HoldMode.Multi when now - lastClickTime > Interval:
                lastClickTime = now;
                HoldClicked();
                break;
            case HoldMode.MultiCurve when now - lastClickTime > curInterval:
                lastClickTime = now;
                curInterval = CurveInterval(now - multiCurveStartTime);
                HoldClicked();
                break;
            case HoldMode.MultiQuick when now - lastClickTime > curInterval:
                lastClickTime = now;
                curInterval = Math.Max(IntervalMin, curInterval - QuickStep);
                HoldClicked();
                break;
        }
    }

    /// <summary>The release of a long press: the single hold's pointer-up event, and no click after any hold event.</summary>
    private void EndLongPress(PointerEventData eventData)
    {
        isDown = false;
        if (invokeHoldPointerUp)
        {
            invokeHoldPointerUp = false;
            onHoldPointerUp.Invoke();
        }
        if (!ignoreClick) return;
        eventData.EligibleForClick = false;
        ignoreClick = false;
    }

    private void HoldClicked()
    {
        ignoreClick = true;
        onHoldClick.Invoke();
    }

    private float CurveInterval(float secondsHeld)
    {
        var rate = HoldMultiCurve?.Evaluate(secondsHeld) ?? 0f;
        return rate == 0f ? FallbackCurveInterval : 1f / rate;
    }
}
