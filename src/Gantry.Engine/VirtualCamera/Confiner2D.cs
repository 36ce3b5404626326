using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// After the body stage, pulls the camera back inside a 2D polygon (in the polygon's plane) when the
/// body left it outside; with damping the pull builds up over that many seconds. It records the
/// state it produced.
/// </summary>
[StoredType("Confiner2D")]
public sealed class Confiner2D : VirtualCameraExtension
{
    private Vector3 lastCorrection;

    [Stored("boundingShape")]
    public PolygonCollider2D? BoundingShape { get; set; }

    [Stored("damping")]
    public float Damping { get; set; }

    /// <summary>How far a confined drag may take the camera from where this extension last held it.</summary>
    [Stored("maxDistance")]
    public float MaxDistance { get; set; } = 0.5f;

    /// <summary>The shot as this extension left it, last time it confined one.</summary>
    public CameraState ConfinedState { get; private set; } = new();

    public override void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body || BoundingShape is not { } shape || !EngineObject.IsAlive(shape)) return;
        var correction = CorrectionInto(shape, state.FinalPosition);
        if (deltaTime >= 0 && Damping > 0) correction = lastCorrection + VirtualCameras.Damping.Damp(correction - lastCorrection, new Vector3(Damping), deltaTime);
        lastCorrection = correction;
        state.PositionCorrection += correction;
        ConfinedState = state;
    }

    /// <summary>The world move that brings <paramref name="position"/> onto the nearest point of the polygon, zero inside it.</summary>
    private static Vector3 CorrectionInto(PolygonCollider2D shape, Vector3 position)
    {
        var points = shape.Points;
        if (points.Length < 3) return Vector3.Zero;
        var local = shape.Transform.InverseTransformPoint(position);
        var flat = new Vector2(local.X, local.Y);
        if (shape.ContainsLocalPoint(flat)) return Vector3.Zero;
        var nearest = points[0];
        var best = float.PositiveInfinity;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var candidate = NearestOnSegment(points[j], points[i], flat);
            var distance = Vector2.DistanceSquared(candidate, flat);
            if (distance < best) (best, nearest) = (distance, candidate);
        }
        return shape.Transform.TransformPoint(new Vector3(nearest, local.Z)) - position;
    }

    private static Vector2 NearestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return a + ab * t;
    }
}
