using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Physics;

/// <summary>Ray tests shared by the collider shapes.</summary>
internal static class RayMath
{
    // Keeps rays along a plane from counting as hits through rounding.
    public const float ParallelEpsilon = 1e-8f;

    /// <summary>
    /// The slab test: where the ray enters the box before <paramref name="within"/>, with the axis of
    /// the face it enters through; 0 and axis -1 when the origin is inside; null when it misses.
    /// </summary>
    public static float? EnterBox(Bounds box, Vector3 origin, Vector3 direction, float within, out int axis)
    {
        axis = -1;
        float near = 0f, far = within;
        var (min, max) = (box.Min, box.Max);
        if (!Slab(min.X, max.X, origin.X, direction.X, 0, ref near, ref far, ref axis)
            || !Slab(min.Y, max.Y, origin.Y, direction.Y, 1, ref near, ref far, ref axis)
            || !Slab(min.Z, max.Z, origin.Z, direction.Z, 2, ref near, ref far, ref axis)) return null;
        return near;
    }

    /// <summary>Narrows the span of the ray inside the box to one axis's slab; false once the span is empty.</summary>
    private static bool Slab(float min, float max, float origin, float direction, int index, ref float near, ref float far, ref int axis)
    {
        if (MathF.Abs(direction) < ParallelEpsilon) return origin >= min && origin <= max;
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        var entry = MathF.Min(t1, t2);
        if (entry > near) (near, axis) = (entry, index);
        far = MathF.Min(far, MathF.Max(t1, t2));
        return near <= far;
    }

    /// <summary>
    /// Takes a world ray into a transform's local space, level by level from the root (the inverse
    /// of each level's scale, rotation and translation, with no matrix to build or invert); false
    /// when a scale on the way is zero, so the space has no inverse.
    /// </summary>
    public static bool ToLocal(Transform transform, ref Vector3 origin, ref Vector3 direction)
    {
        if (transform.Parent is { } parent && !ToLocal(parent, ref origin, ref direction)) return false;
        var scale = transform.LocalScale;
        if (scale.X == 0 || scale.Y == 0 || scale.Z == 0) return false;
        origin -= transform.LocalPosition;
        // Most colliders stand unturned and unscaled: those levels cost a subtraction.
        if (!transform.LocalRotation.IsIdentity)
        {
            var inverse = Quaternion.Conjugate(transform.LocalRotation);
            (origin, direction) = (Vector3.Transform(origin, inverse), Vector3.Transform(direction, inverse));
        }
        if (scale != Vector3.One) (origin, direction) = (origin / scale, direction / scale);
        return true;
    }

    /// <summary>
    /// A world normal from a normal in a transform's local space (the inverse transpose of its
    /// placement: each level's scale divided out, then its rotation), at unit length and turned against the ray.
    /// </summary>
    public static Vector3 WorldNormal(Transform transform, Vector3 localNormal, Vector3 direction)
    {
        for (var level = transform; level is not null; level = level.Parent)
        {
            if (level.LocalScale != Vector3.One) localNormal /= level.LocalScale;
            if (!level.LocalRotation.IsIdentity) localNormal = Vector3.Transform(localNormal, level.LocalRotation);
        }
        var normal = Vector3.Normalize(localNormal);
        return Vector3.Dot(normal, direction) > 0 ? -normal : normal;
    }
}
