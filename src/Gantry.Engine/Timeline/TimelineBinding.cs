using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Timeline;

/// <summary>The object a director's timeline drives on the track of that name.</summary>
[StoredType("TimelineBinding")]
public sealed class TimelineBinding
{
    [Stored("track")]
    public string Track { get; set; } = "";

    [Stored("target")]
    public SceneObject? Target { get; set; }
}
