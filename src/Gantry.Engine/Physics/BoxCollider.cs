using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Physics;

/// <summary>
/// A box in its object's local axes, <see cref="Size"/> wide around <see cref="Center"/>, placed by
/// the object's transform. A ray that starts inside the box does not hit it.
/// </summary>
[StoredType("BoxCollider")]
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    [Stored("center")]
    public Vector3 Center { get; set; }

    /// <summary>The edge lengths in local units; a negative or non-finite one is refused.</summary>
    [Stored("size")]
    public Vector3 Size
    {
        get => size;
        set => size = CheckedSize(value, "box size");
    }

    internal override bool Intersect(Vector3 origin, Vector3 direction, float within, out RaycastHit hit)
    {
        hit = default;
        // Not normalised, so a distance along the local ray is the same distance along the world one.
        var (localOrigin, localDirection) = (origin, direction);
        if (!RayMath.ToLocal(Transform, ref localOrigin, ref localDirection)) return false;
        var half = size / 2;
        if (RayMath.EnterBox(new Bounds(Center - half, Center + half), localOrigin, localDirection, within, out var axis) is not { } distance || axis < 0)
            return false;
        var localNormal = axis switch
        {
            0 => new Vector3(localDirection.X > 0 ? -1 : 1, 0, 0),
            1 => new Vector3(0, localDirection.Y > 0 ? -1 : 1, 0),
            _ => new Vector3(0, 0, localDirection.Z > 0 ? -1 : 1),
        };
        hit = new RaycastHit(this, origin + direction * distance, RayMath.WorldNormal(Transform, localNormal, direction), distance);
        return true;
    }
}
