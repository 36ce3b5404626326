using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Physics;

/// <summary>
/// A closed outline in its object's local x-y plane, the bounding shape of two-dimensional
/// confinement. Points are copied in and out; a non-finite point is refused.
/// </summary>
[StoredType("PolygonCollider2D")]
public sealed class PolygonCollider2D : Behaviour
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    [Stored("points")]
    public Vector2[] Points
    {
        get => [.. points];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Any(point => !float.IsFinite(point.X + point.Y))) throw new ArgumentException("A polygon's points are finite", nameof(value));
            points = [.. value];
        }
    }

    /// <summary>Whether a world point, brought into the object's plane, lies inside the outline (even-odd rule, so the outline may be concave).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return ContainsLocalPoint(new Vector2(local.X, local.Y));
    }

    /// <summary>Whether a point of the object's local x-y plane lies inside the outline (even-odd rule).</summary>
    public bool ContainsLocalPoint(Vector2 local)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (a, b) = (points[i], points[j]);
            if ((a.Y > local.Y) != (b.Y > local.Y) && local.X < a.X + (local.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside;
    }
}
