using System.Numerics;
using Gantry.Engine.Core;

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
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(direction[i]) < ParallelEpsilon)
            {
                if (origin[i] < box.Min[i] || origin[i] > box.Max[i]) return null;
                continue;
            }
            var t1 = (box.Min[i] - origin[i]) / direction[i];
            var t2 = (box.Max[i] - origin[i]) / direction[i];
            var entry = MathF.Min(t1, t2);
            if (entry > near) (near, axis) = (entry, i);
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far) return null;
        }
        return near;
    }

    /// <summary>A world normal from a local one under <paramref name="toLocal"/>, at unit length and turned against the ray.</summary>
    public static Vector3 WorldNormal(Vector3 localNormal, Matrix4x4 toLocal, Vector3 direction)
    {
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return Vector3.Dot(normal, direction) > 0 ? -normal : normal;
    }
}
