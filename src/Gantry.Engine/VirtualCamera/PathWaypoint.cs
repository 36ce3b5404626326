using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>A point of a smooth path in the path's local space, with the roll in degrees a camera takes there.</summary>
[StoredType("PathWaypoint")]
public sealed class PathWaypoint
{
    [Stored("position")]
    public Vector3 Position { get; set; }

    [Stored("roll")]
    public float Roll { get; set; }
}
