using System.Numerics;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Navigation;

/// <summary>
/// Queries over the navigation meshes of the enabled surfaces of the engine running on this thread
/// (every area: the meshes carry none).
/// </summary>
public static class NavMesh
{
    /// <summary>How far from a mesh a path's ends, a warp or an agent may be and still be placed on it.</summary>
    public const float SnapRadius = 2f;

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> (a negative or non-number distance finds nothing).</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var found = false;
        foreach (var mesh in NavMeshSurface.MeshesIn(FrameLoop.RequireCurrent()))
        {
            if (mesh.SamplePosition(sourcePosition, found ? hit.Distance : maxDistance, out var candidate) && (!found || candidate.Distance < hit.Distance))
                (hit, found) = (candidate, true);
        }
        return found;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the way from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> on the
    /// mesh nearest the source; true unless the path is invalid (the source is not within <see cref="SnapRadius"/> of a mesh).
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (MeshNear(sourcePosition) is not { } mesh)
        {
            path.ClearCorners();
            return false;
        }
        PathFinder.Find(mesh, sourcePosition, targetPosition, path);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>The mesh with the point nearest a position within <see cref="SnapRadius"/>, or null.</summary>
    internal static NavMeshData? MeshNear(Vector3 position)
    {
        NavMeshData? nearest = null;
        var best = SnapRadius;
        foreach (var mesh in NavMeshSurface.MeshesIn(FrameLoop.RequireCurrent()))
        {
            if (mesh.SamplePosition(position, best, out var hit)) (nearest, best) = (mesh, hit.Distance);
        }
        return nearest;
    }
}
