using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Physics;

/// <summary>
/// Scene queries against the colliders of the engine running on this thread, limited to the
/// colliders whose object's layer is in the mask and to hits within the maximum distance. A ray
/// with a zero or non-finite direction or origin, or a maximum distance that is not a number, is
/// refused with an <see cref="ArgumentException"/>.
/// </summary>
public static class SceneQueries
{
    public const int AllLayers = ~0;

    /// <summary>The nearest hit along the ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var direction = CheckedDirection(ray, maxDistance);
        hit = default;
        var found = false;
        var nearest = maxDistance;
        foreach (var collider in Candidates(layerMask))
        {
            if (collider.Intersect(ray.Origin, direction, nearest) is { } candidate)
                (hit, nearest, found) = (candidate, candidate.Distance, true);
        }
        return found;
    }

    /// <summary>Every collider the ray meets, once each where it meets it first, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var direction = CheckedDirection(ray, maxDistance);
        var hits = new List<RaycastHit>();
        foreach (var collider in Candidates(layerMask))
        {
            if (collider.Intersect(ray.Origin, direction, maxDistance) is { } hit) hits.Add(hit);
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    private static IEnumerable<Collider> Candidates(int layerMask)
    {
        var colliders = Colliders.For(FrameLoop.RequireCurrent()).Enabled;
        for (var i = 0; i < colliders.Count; i++)
        {
            if ((layerMask & (1 << colliders[i].SceneObject.Layer)) != 0) yield return colliders[i];
        }
    }

    /// <summary>The ray's direction at length 1, once the ray and the distance are checked.</summary>
    private static Vector3 CheckedDirection(Ray ray, float maxDistance)
    {
        if (ray.Direction == Vector3.Zero || !float.IsFinite(ray.Direction.X + ray.Direction.Y + ray.Direction.Z + ray.Origin.X + ray.Origin.Y + ray.Origin.Z))
            throw new ArgumentException($"A raycast needs a finite origin and a direction, not {ray}", nameof(ray));
        if (float.IsNaN(maxDistance)) throw new ArgumentException("A raycast's maximum distance is a number", nameof(maxDistance));
        // Scaled by its largest part first, so a very long or very short one does not square out of the float range.
        var largest = Vector3.Abs(ray.Direction);
        return Vector3.Normalize(ray.Direction / MathF.Max(largest.X, MathF.Max(largest.Y, largest.Z)));
    }
}
