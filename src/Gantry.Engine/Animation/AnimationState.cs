using Gantry.Engine.Assets.Clips;

namespace Gantry.Engine.Animation;

/// <summary>One clip of a <see cref="LegacyAnimation"/> under a name: where it is, how fast it goes, whether it plays.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip, ClipSampler sampler)
    {
        Name = name;
        Clip = clip;
        Sampler = sampler;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => Playhead.SampleTime(Length, EffectiveWrapMode);
        set
        {
            Playhead.Position = float.IsFinite(value) ? value : 0f;
            Playhead.AtStart = true;
        }
    }

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Clip seconds per second; -1 plays it backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>True while the state plays.</summary>
    public bool Enabled { get; set; }

    /// <summary>The state's own wrap mode; <see cref="ClipWrapMode.Default"/> takes the clip's.</summary>
    public ClipWrapMode WrapMode { get; set; }

    internal ClipWrapMode EffectiveWrapMode => WrapMode != ClipWrapMode.Default ? WrapMode : Clip.WrapMode == ClipWrapMode.Default ? ClipWrapMode.Once : Clip.WrapMode;

    internal Playhead Playhead { get; } = new();

    internal ClipSampler Sampler { get; }
}
