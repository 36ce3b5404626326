using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Clips;

/// <summary>
/// An animation clip: its length, how it wraps, the curves it drives on paths below the animated
/// object, and its events. The asset is shared by everything that plays it, so an event added at
/// run time reaches every player.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationEvent> events;

    public AnimationClip(float length, float frameRate, ClipWrapMode wrapMode, IReadOnlyList<AnimationCurveBinding> curves,
        IReadOnlyList<SpriteCurveBinding>? spriteCurves = null, IEnumerable<AnimationEvent>? events = null, string name = "", bool legacy = true)
    {
        Length = length;
        FrameRate = frameRate;
        WrapMode = wrapMode;
        Curves = curves;
        SpriteCurves = spriteCurves ?? [];
        this.events = [.. (events ?? []).OrderBy(e => e.Time)];
        Name = name;
        Legacy = legacy;
    }

    public float Length { get; }

    public float FrameRate { get; }

    /// <summary>What a player does at the clip's end unless its state says otherwise.</summary>
    public ClipWrapMode WrapMode { get; }

    public bool IsLooping => WrapMode is ClipWrapMode.Loop or ClipWrapMode.PingPong;

    /// <summary>Played by the legacy animation component (true) or by an animator's states (false).</summary>
    public bool Legacy { get; }

    public IReadOnlyList<AnimationCurveBinding> Curves { get; }

    public IReadOnlyList<SpriteCurveBinding> SpriteCurves { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds an event that every player of this clip fires from then on.</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        if (!float.IsFinite(animationEvent.Time)) throw new ArgumentException("an event needs a finite time", nameof(animationEvent));
        ArgumentException.ThrowIfNullOrEmpty(animationEvent.FunctionName);
        var at = events.FindLastIndex(e => e.Time <= animationEvent.Time) + 1;
        events.Insert(at, animationEvent);
    }
}
