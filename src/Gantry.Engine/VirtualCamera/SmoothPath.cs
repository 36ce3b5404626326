using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// A curve through its waypoints (Catmull-Rom, so it passes through each), in its object's space.
/// Positions along it count waypoints: 0 at the first, 1 at the second; a looped path closes back
/// to the first, an open one holds its ends.
/// </summary>
[StoredType("SmoothPath")]
public sealed class SmoothPath : Behaviour
{
    [Stored("waypoints")]
    public List<PathWaypoint> Waypoints { get; set; } = [];

    [Stored("looped")]
    public bool Looped { get; set; }

    public float MaxPosition => Waypoints.Count == 0 ? 0 : Looped ? Waypoints.Count : Waypoints.Count - 1;

    public Vector3 EvaluatePosition(float position) => Transform.TransformPoint(LocalPosition(position));

    /// <summary>Facing along the path with world up, turned by the waypoints' roll.</summary>
    public Quaternion EvaluateOrientation(float position)
    {
        if (Waypoints.Count < 2) return Transform.Rotation;
        var tangent = Transform.TransformDirection(LocalPosition(position + 0.01f) - LocalPosition(position - 0.01f));
        if (tangent.LengthSquared() < 1e-10f) return Transform.Rotation;
        var (index, t) = Segment(position);
        var roll = EngineMath.Lerp(Waypoints[Wrap(index)].Roll, Waypoints[Wrap(index + 1)].Roll, t);
        return Rotations.LookRotation(Vector3.Normalize(tangent), Vector3.UnitY) * Rotations.AngleAxis(roll, Vector3.UnitZ);
    }

    private Vector3 LocalPosition(float position)
    {
        if (Waypoints.Count == 0) return Vector3.Zero;
        if (Waypoints.Count == 1) return Waypoints[0].Position;
        var (index, t) = Segment(position);
        return CatmullRom(Point(index - 1), Point(index), Point(index + 1), Point(index + 2), t);
    }

    private (int Index, float T) Segment(float position)
    {
        var max = MaxPosition;
        var clamped = Looped ? EngineMath.Repeat(position, max) : Math.Clamp(position, 0, max);
        var index = Math.Min((int)MathF.Floor(clamped), Looped ? Waypoints.Count - 1 : Waypoints.Count - 2);
        return (index, clamped - index);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Point(int index) => Waypoints[Wrap(index)].Position;

    private int Wrap(int index) =>
        Looped ? ((index % Waypoints.Count) + Waypoints.Count) % Waypoints.Count : Math.Clamp(index, 0, Waypoints.Count - 1);
}
