namespace Gantry.Engine.Animation;

/// <summary>A layer as it plays: its weight, the current state and the state it is fading from.</summary>
internal sealed class AnimatorLayerPlayback(AnimatorLayer layer, int index)
{
    public AnimatorLayer Layer { get; } = layer;

    public int Index { get; } = index;

    public float Weight { get; set; } = index == 0 ? 1f : layer.DefaultWeight;

    public StatePlayback? Current { get; set; }

    public StatePlayback? Previous { get; set; }

    public float FadeDuration { get; set; }

    public float FadeElapsed { get; set; }

    /// <summary>How far the fade into <see cref="Current"/> has gone, 1 when there is none.</summary>
    public float FadeAmount => Previous is null || FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public float[] Values { get; set; } = [];

    public float[] PreviousValues { get; set; } = [];

    public bool[] Touched { get; set; } = [];

    public AnimatorStateInfo InfoOf(StatePlayback playback) => new(
        Layer.FullPathHash(playback.State), playback.State.Hash, playback.NormalizedTime, playback.Length, playback.State.Speed, playback.Clip?.IsLooping == true);
}
