using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Timeline;

/// <summary>A range of a track; on an animation track it plays an animation clip from its start over that range.</summary>
[StoredType("TimelineClip")]
public sealed class TimelineClip
{
    [Stored("start")]
    public double Start { get; set; }

    [Stored("duration")]
    public double Duration { get; set; }

    /// <summary>The animation clip an animation track samples; unused on activation tracks.</summary>
    [Stored("clip")]
    public AnimationClip? Clip { get; set; }

    public double End => Start + Math.Max(Duration, 0);

    /// <summary>From its start up to, not including, its end.</summary>
    public bool Contains(double time) => time >= Start && time < End;

    /// <summary>The animation clip's time at timeline time <paramref name="time"/>: held at the range's end, wrapped for looping clips.</summary>
    internal float ClipTime(double time)
    {
        var local = Math.Clamp(time - Start, 0, Math.Max(Duration, 0));
        if (Clip is { IsLooping: true, Length: > 0 } looping && local > looping.Length) local %= looping.Length;
        return (float)local;
    }
}
