using Gantry.Engine.Core;

namespace Gantry.Effect;

/// <summary>
/// The life a mate mixes its renderer over: seconds of game time since it was played, and the
/// fraction of <c>TotalLifeTime</c> that makes, at most 1.
/// </summary>
internal sealed class MixedLifeTime
{
    public float TimePassedFromStart { get; private set; }

    public bool IsPlaying { get; private set; }

    public void Play() => (TimePassedFromStart, IsPlaying) = (0, true);

    public void Stop() => IsPlaying = false;

    /// <summary>Advances by <paramref name="seconds"/>: the life fraction now, and whether the life is over.</summary>
    public (float Fraction, bool Ended) Advance(float seconds, float totalLifeTime)
    {
        TimePassedFromStart += seconds;
        var fraction = totalLifeTime > 0 ? Math.Min(1, TimePassedFromStart / totalLifeTime) : 1;
        return (fraction, TimePassedFromStart >= totalLifeTime);
    }

    /// <summary>The curve at <paramref name="fraction"/>, or 1 with no curve.</summary>
    public static float Width(AnimationCurve? curve, float fraction) => curve?.Evaluate(fraction) ?? 1;

    /// <summary>The gradient at <paramref name="fraction"/>, or white with no gradient.</summary>
    public static Color Tint(Gradient? gradient, float fraction) => gradient?.Evaluate(fraction) ?? Color.White;
}
