using Gantry.Engine.Loop;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// The clock of one item growing or shrinking: progress from 0 to 1 over <see cref="Duration"/>
/// seconds from <see cref="StartTime"/>, on the scaled or the unscaled clock, eased (slow-out by
/// default) into an amount between <see cref="InitialExpandedAmount"/> and <see cref="TargetExpandedAmount"/>.
/// </summary>
public class ExpandCollapseAnimationState
{
    public ExpandCollapseAnimationState(bool useUnscaledTime)
    {
        UseUnscaledTime = useUnscaledTime;
        StartTime = Now;
    }

    public bool UseUnscaledTime { get; }

    public float StartTime { get; set; }

    public float Duration { get; set; }

    public Func<float, float> Easing { get; set; } = SlowOut;

    /// <summary>Set to end the animation at its target on the next read.</summary>
    public bool ForceFinish { get; set; }

    public float InitialExpandedAmount { get; set; }

    public float TargetExpandedAmount { get; set; } = 1;

    /// <summary>Elapsed share of the duration, 0 to 1; 1 for a zero duration or a forced finish.</summary>
    public float Progress01 => ForceFinish || Duration <= 0 ? 1 : Math.Clamp((Now - StartTime) / Duration, 0, 1);

    public float CurrentExpandedAmount => InitialExpandedAmount + (TargetExpandedAmount - InitialExpandedAmount) * Easing(Progress01);

    public bool IsDone => Progress01 >= 1;

    /// <summary>sin(pi/2 f): fast at first, settling at the end.</summary>
    public static float SlowOut(float progress) => MathF.Sin(MathF.PI / 2 * progress);

    private float Now => UseUnscaledTime ? Time.UnscaledElapsed : Time.Elapsed;
}
