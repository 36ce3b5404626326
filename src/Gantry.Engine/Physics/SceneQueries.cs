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
        var colliders = Colliders.For(FrameLoop.RequireCurrent()).Enabled;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (InMask(colliders[i], layerMask) && colliders[i].Intersect(ray.Origin, direction, nearest, out var candidate))
                (hit, nearest, found) = (candidate, candidate.Distance, true);
        }
        return found;
    }

    /// <summary>Every collider the ray meets, once each where it meets it first, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var direction = CheckedDirection(ray, maxDistance);
        var colliders = Colliders.For(FrameLoop.RequireCurrent()).Enabled;
        var found = buffer ??= new HitBuffer();
        found.Clear(colliders.Count);
        for (var i = 0; i < colliders.Count; i++)
        {
            if (InMask(colliders[i], layerMask) && colliders[i].Intersect(ray.Origin, direction, maxDistance, out var hit)) found.Add(hit);
        }
        return found.SortedByDistance();
    }

    // Queries run on the engine's thread; the buffer only saves growing a list on every call.
    [ThreadStatic] private static HitBuffer? buffer;

    private static bool InMask(Collider collider, int layerMask) => (layerMask & (1 << collider.SceneObject.Layer)) != 0;

    /// <summary>Hits, their distances and their places side by side, so the sort compares plain floats and moves plain integers.</summary>
    private sealed class HitBuffer
    {
        private RaycastHit[] hits = [];
        private float[] distances = [];
        private int[] order = [];
        private int count;

        public void Clear(int capacity)
        {
            if (hits.Length < capacity) (hits, distances, order) = (new RaycastHit[capacity], new float[capacity], new int[capacity]);
            count = 0;
        }

        public void Add(in RaycastHit hit)
        {
            hits[count] = hit;
            distances[count] = hit.Distance;
            order[count] = count;
            count++;
        }

        public RaycastHit[] SortedByDistance()
        {
            Array.Sort(distances, order, 0, count);
            var sorted = new RaycastHit[count];
            for (var i = 0; i < count; i++) sorted[i] = hits[order[i]];
            // Dropped so the buffer keeps no collider alive.
            Array.Clear(hits, 0, count);
            return sorted;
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
