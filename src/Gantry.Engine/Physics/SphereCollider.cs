using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Physics;

/// <summary>
/// A ball of <see cref="Radius"/> around <see cref="Center"/> (local), scaled by the largest part of
/// its object's world scale so it stays round. A ray that starts inside the ball does not hit it.
/// </summary>
[StoredType("SphereCollider")]
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    [Stored("center")]
    public Vector3 Center { get; set; }

    /// <summary>The radius in local units; a negative or non-finite one is refused.</summary>
    [Stored("radius")]
    public float Radius
    {
        get => radius;
        set => radius = CheckedSize(new Vector3(value), "sphere radius").X;
    }

    internal override bool Intersect(Vector3 origin, Vector3 direction, float within, out RaycastHit hit)
    {
        hit = default;
        var centre = Transform.TransformPoint(Center);
        var scale = Vector3.Abs(Transform.LossyScale);
        var worldRadius = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var fromCentre = origin - centre;
        var along = Vector3.Dot(fromCentre, direction);
        var outside = fromCentre.LengthSquared() - worldRadius * worldRadius;
        if (outside <= 0 || along > 0) return false;
        var discriminant = along * along - outside;
        if (discriminant < 0) return false;
        var distance = -along - MathF.Sqrt(discriminant);
        if (distance > within) return false;
        var point = origin + direction * distance;
        var normal = worldRadius > 0 ? Vector3.Normalize(point - centre) : -direction;
        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }
}
