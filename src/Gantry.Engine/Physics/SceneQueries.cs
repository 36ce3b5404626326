using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Physics;

/// <summary>
/// Scene queries against the colliders of the engine running on this thread. A ray hits a
/// triangle from either side; the nearest hit along the ray wins.
/// </summary>
public static class SceneQueries
{
    public const int AllLayers = ~0;

    // Keeps rays along a triangle's plane from counting as hits through rounding.
    private const float ParallelEpsilon = 1e-8f;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on colliders whose object's layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (ray.Direction == Vector3.Zero || !float.IsFinite(ray.Direction.X + ray.Direction.Y + ray.Direction.Z + ray.Origin.X + ray.Origin.Y + ray.Origin.Z))
            throw new ArgumentException($"A raycast needs a finite origin and a direction, not {ray}", nameof(ray));
        if (float.IsNaN(maxDistance)) throw new ArgumentException("A raycast's maximum distance is a number", nameof(maxDistance));
        hit = default;
        var found = false;
        var nearest = maxDistance;
        var direction = Unit(ray.Direction);
        foreach (var collider in Colliders.For(FrameLoop.RequireCurrent()).Enabled)
        {
            if ((layerMask & (1 << collider.SceneObject.Layer)) == 0 || collider.SharedMesh is not { } mesh) continue;
            if (Intersect(collider, mesh, ray.Origin, direction, nearest) is { } candidate)
            {
                (hit, nearest, found) = (candidate, candidate.Distance, true);
            }
        }
        return found;
    }

    /// <summary>The direction at length 1; scaled by its largest part first, so a very long or very short one does not square out of the float range.</summary>
    private static Vector3 Unit(Vector3 direction)
    {
        var largest = Vector3.Abs(direction);
        return Vector3.Normalize(direction / MathF.Max(largest.X, MathF.Max(largest.Y, largest.Z)));
    }

    /// <summary>The nearest triangle of the mesh, placed by its collider's object, that the unit-direction ray meets before <paramref name="within"/>.</summary>
    private static RaycastHit? Intersect(MeshCollider collider, Mesh mesh, Vector3 origin, Vector3 direction, float within)
    {
        var toWorld = collider.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return null;
        // Not normalised, so a distance along the local ray is the same distance along the world one.
        var localOrigin = Vector3.Transform(origin, toLocal);
        var localDirection = Vector3.TransformNormal(direction, toLocal);
        if (!MeetsBox(mesh.Bounds, localOrigin, localDirection, within)) return null;
        RaycastHit? best = null;
        var vertices = mesh.Vertices;
        foreach (var triangles in mesh.SubMeshes)
        {
            for (var i = 0; i + 2 < triangles.Count; i += 3)
            {
                var (a, b, c) = (vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]]);
                if (Distance(localOrigin, localDirection, a, b, c) is not { } distance || distance > within) continue;
                var normal = Vector3.Normalize(Vector3.Cross(Vector3.Transform(b, toWorld) - Vector3.Transform(a, toWorld), Vector3.Transform(c, toWorld) - Vector3.Transform(a, toWorld)));
                if (Vector3.Dot(normal, direction) > 0) normal = -normal;
                best = new RaycastHit(collider, origin + direction * distance, normal, distance, i / 3);
                within = distance;
            }
        }
        return best;
    }

    /// <summary>Möller-Trumbore: the distance along the ray to the triangle, or null when it misses or lies behind.</summary>
    private static float? Distance(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        var edge1 = b - a;
        var edge2 = c - a;
        var p = Vector3.Cross(direction, edge2);
        var determinant = Vector3.Dot(edge1, p);
        if (MathF.Abs(determinant) < ParallelEpsilon) return null;
        var inverse = 1f / determinant;
        var fromA = origin - a;
        var u = Vector3.Dot(fromA, p) * inverse;
        if (u is < 0f or > 1f) return null;
        var q = Vector3.Cross(fromA, edge1);
        var v = Vector3.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f) return null;
        var distance = Vector3.Dot(edge2, q) * inverse;
        return distance >= 0f ? distance : null;
    }

    /// <summary>Whether the ray passes through the box before <paramref name="within"/> (the slab test), a quick way to skip whole meshes.</summary>
    private static bool MeetsBox(Core.Bounds box, Vector3 origin, Vector3 direction, float within)
    {
        float near = 0f, far = within;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(direction[axis]) < ParallelEpsilon)
            {
                if (origin[axis] < box.Min[axis] || origin[axis] > box.Max[axis]) return false;
                continue;
            }
            var t1 = (box.Min[axis] - origin[axis]) / direction[axis];
            var t2 = (box.Max[axis] - origin[axis]) / direction[axis];
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far) return false;
        }
        return true;
    }
}
