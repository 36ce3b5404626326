using Gantry.Engine.Serialization;

namespace Gantry.Engine.Timeline;

/// <summary>
/// A timeline: tracks of clips laid out over time. The asset is shared by every director that
/// plays it; which object each track drives is the director's binding, not the asset's.
/// </summary>
[StoredType("TimelineAsset")]
public sealed class TimelineAsset : DataAsset
{
    [Stored("tracks")]
    public List<TimelineTrack> Tracks { get; set; } = [];

    /// <summary>Seconds to the end of the last clip of any track.</summary>
    public double Duration => Tracks.SelectMany(track => track.Clips).Select(clip => clip.End).DefaultIfEmpty(0).Max();
}
