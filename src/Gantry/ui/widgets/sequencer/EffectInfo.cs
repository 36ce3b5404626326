namespace Gantry.UI.Widgets.Sequencer;

/// <summary>One item of a participant's current play, placed on the play's time line.</summary>
public sealed class EffectInfo(UITweenEffect effect, UITweenEffectConfig config, float startTime, float endTime)
{
    public UITweenEffect effect { get; } = effect;

    public UITweenEffectConfig config { get; } = config;

    public float startTime { get; } = startTime;

    public float endTime { get; } = endTime;

    /// <summary>The item's progress at <paramref name="time"/>, 0 to 1; a zero-length item jumps to 1 at its start.</summary>
    public float GetNormalizedTime(float time)
    {
        var length = endTime - startTime;
        if (length > 0f) return Math.Clamp((time - startTime) / length, 0f, 1f);
        return time >= startTime ? 1f : 0f;
    }
}
