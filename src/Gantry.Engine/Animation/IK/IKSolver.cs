using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation.IK;

/// <summary>
/// What the aim and look-at solvers share: the world point solved for and how much the solve
/// counts (0 leaves the animated pose, 1 turns fully). A point that is not a finite vector is
/// ignored for that update; a weight outside 0..1 is clamped.
/// </summary>
public abstract class IKSolver
{
    private readonly BonePose pose = new();
    private float weight;

    [Stored("ikPosition")]
    public Vector3 IKPosition { get; set; }

    [Stored("ikPositionWeight")]
    public float IKPositionWeight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Solves the chain once from the pose animation left this frame.</summary>
    public void Update()
    {
        FixTransforms();
        var point = SolvedPoint();
        if (weight <= 0f || !IsFinite(point)) return;
        Solve(point, weight);
        MarkPoseWritten();
    }

    /// <summary>
    /// Puts the bones that nothing animated since the last solve back to their animated rotation
    /// (once per frame). Callers that write the chain's bones themselves call it first, then
    /// <see cref="MarkPoseWritten"/>.
    /// </summary>
    public void FixTransforms() => pose.Fix(LiveBones());

    /// <summary>Takes the bones' rotations now as this solver's own writing.</summary>
    public void MarkPoseWritten() => pose.Written();

    /// <summary>The chain's bones whose transforms are alive, root first, in a list the solver fills again on each call.</summary>
    public abstract IReadOnlyList<Transform> LiveBones();

    /// <summary>The point solved for this update (<see cref="IKPosition"/> unless a solver follows something).</summary>
    protected virtual Vector3 SolvedPoint() => IKPosition;

    protected abstract void Solve(Vector3 point, float weight);

    protected static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Turns <paramref name="bone"/> about its own position so <paramref name="direction"/> (world)
    /// points more towards <paramref name="toward"/>, by <paramref name="share"/> of the angle
    /// between them, the angle first capped at <paramref name="maxDegrees"/>. Nothing for a zero
    /// vector on either side.
    /// </summary>
    /// <returns>The world rotation the bone was turned by (the identity when it was not).</returns>
    protected static Quaternion Turn(Transform bone, Vector3 direction, Vector3 toward, float share, float maxDegrees = 180f)
    {
        if (share <= 0f || direction.LengthSquared() < 1e-12f || toward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var from = Vector3.Normalize(direction);
        var to = Vector3.Normalize(toward);
        var radians = MathF.Min(MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f)), maxDegrees * EngineMath.Deg2Rad) * share;
        if (radians <= 0f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite: turn about some axis at a right angle, as FromToRotation does.
            axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(Vector3.UnitY, from);
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians);
        bone.Rotation = turn * bone.Rotation;
        return turn;
    }

    /// <summary>True when two directions are within about 0.1 degrees of each other.</summary>
    protected static bool Aligned(Vector3 direction, Vector3 toward)
    {
        if (direction.LengthSquared() < 1e-12f || toward.LengthSquared() < 1e-12f) return true;
        var from = Vector3.Normalize(direction);
        var to = Vector3.Normalize(toward);
        return Vector3.Dot(from, to) > 0f && Vector3.Cross(from, to).LengthSquared() < 3e-6f;
    }
}
