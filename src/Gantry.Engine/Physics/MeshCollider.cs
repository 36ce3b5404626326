using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Physics;

/// <summary>
/// Makes the triangles of a mesh, placed by its object, something scene raycasts hit, from either
/// side. A collider that wakes without a mesh takes its mesh filter's; later changes of the filter
/// do not reach it. Each mesh is first tested against its bounds.
/// </summary>
[StoredType("MeshCollider")]
public sealed class MeshCollider : Collider
{
    [Stored("sharedMesh")]
    public Mesh? SharedMesh { get; set; }

    protected override void Awake() => SharedMesh ??= GetComponent<MeshFilter>()?.SharedMesh;

    internal override bool Intersect(Vector3 origin, Vector3 direction, float within, out RaycastHit hit)
    {
        hit = default;
        if (SharedMesh is not { } mesh) return false;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        // Not normalised, so a distance along the local ray is the same distance along the world one.
        var localOrigin = Vector3.Transform(origin, toLocal);
        var localDirection = Vector3.TransformNormal(direction, toLocal);
        if (RayMath.EnterBox(mesh.Bounds, localOrigin, localDirection, within, out _) is null) return false;
        var found = false;
        var vertices = mesh.Vertices;
        foreach (var triangles in mesh.SubMeshes)
        {
            for (var i = 0; i + 2 < triangles.Count; i += 3)
            {
                var (a, b, c) = (vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]]);
                if (Distance(localOrigin, localDirection, a, b, c) is not { } distance || distance > within) continue;
                var normal = Vector3.Normalize(Vector3.Cross(Vector3.Transform(b, toWorld) - Vector3.Transform(a, toWorld), Vector3.Transform(c, toWorld) - Vector3.Transform(a, toWorld)));
                if (Vector3.Dot(normal, direction) > 0) normal = -normal;
                (hit, found) = (new RaycastHit(this, origin + direction * distance, normal, distance, i / 3), true);
                within = distance;
            }
        }
        return found;
    }

    /// <summary>Möller-Trumbore: the distance along the ray to the triangle, or null when it misses or lies behind.</summary>
    private static float? Distance(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        var edge1 = b - a;
        var edge2 = c - a;
        var p = Vector3.Cross(direction, edge2);
        var determinant = Vector3.Dot(edge1, p);
        if (MathF.Abs(determinant) < RayMath.ParallelEpsilon) return null;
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
}
