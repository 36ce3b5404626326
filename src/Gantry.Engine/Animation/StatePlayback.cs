using Gantry.Engine.Assets.Clips;

namespace Gantry.Engine.Animation;

/// <summary>One state of a layer as it plays: its own playhead, so a state fading out keeps moving while the next fades in.</summary>
internal sealed class StatePlayback(AnimatorState state, AnimationClip? clip, StateMachineBehaviour[] behaviours)
{
    public AnimatorState State { get; } = state;

    public AnimationClip? Clip { get; set; } = clip;

    public StateMachineBehaviour[] Behaviours { get; } = behaviours;

    public Playhead Playhead { get; } = new();

    /// <summary>Passes through the clip (above 1 once a looping clip has looped).</summary>
    public float NormalizedTime { get; set; }

    public float Length => Clip?.Length ?? 0f;

    private ClipWrapMode Mode => Clip?.IsLooping == true ? ClipWrapMode.Loop : ClipWrapMode.ClampForever;

    public float Time => Playhead.SampleTime(Length, Mode);

    public void SetNormalizedTime(float normalizedTime)
    {
        NormalizedTime = normalizedTime;
        var length = Length;
        Playhead.Position = Clip?.IsLooping == true && length > 0f ? normalizedTime % 1f * length : Math.Clamp(normalizedTime, 0f, 1f) * length;
        Playhead.AtStart = true;
    }

    public void Move(float delta)
    {
        var length = Length;
        var before = NormalizedTime;
        Playhead.Move(delta, length, Mode);
        NormalizedTime = length <= 0f ? 1f : Clip!.IsLooping ? before + delta / length : Time / length;
    }
}
