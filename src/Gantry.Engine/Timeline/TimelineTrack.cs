using Gantry.Engine.Serialization;

namespace Gantry.Engine.Timeline;

/// <summary>One track of a timeline: its kind and its clips. Directors bind an object to it by its name.</summary>
[StoredType("TimelineTrack")]
public sealed class TimelineTrack
{
    [Stored("name")]
    public string Name { get; set; } = "";

    [Stored("kind")]
    public TimelineTrackKind Kind { get; set; }

    [Stored("clips")]
    public List<TimelineClip> Clips { get; set; } = [];

    /// <summary>The clip the time is in, or on an animation track the last one begun before it (which holds its end).</summary>
    internal TimelineClip? ClipAt(double time)
    {
        TimelineClip? found = null;
        foreach (var clip in Clips)
        {
            if (clip.Start > time || (Kind == TimelineTrackKind.Activation && !clip.Contains(time))) continue;
            if (found is null || clip.Start >= found.Start) found = clip;
        }
        return found;
    }
}
