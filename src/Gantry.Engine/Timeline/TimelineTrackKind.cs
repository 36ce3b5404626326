namespace Gantry.Engine.Timeline;

/// <summary>What a track does to the object bound to it.</summary>
public enum TimelineTrackKind
{
    /// <summary>The object is active while the time is inside one of the track's clips, inactive otherwise.</summary>
    Activation = 0,

    /// <summary>Each clip's animation clip is sampled on the object over the clip's range.</summary>
    Animation = 1,
}
