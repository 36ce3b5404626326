using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation meshes of its engine. Enabled, it places itself on the
/// nearest mesh within <see cref="NavMesh.SnapRadius"/> (again whenever something else moves its
/// object, or while it is on none); a destination is planned at the agent's next update
/// (<see cref="PathPending"/> until then), after which each update moves the object along the path's
/// corners at <see cref="Speed"/>, until it is within <see cref="StoppingDistance"/> of the path's end.
/// </summary>
[StoredType("NavMeshAgent")]
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavMeshPath path = new();
    private NavMeshData? mesh;
    private Vector3 placed;
    private int nextCorner;
    private float speed = 3.5f;
    private float stoppingDistance;

    /// <summary>Units a second; a negative or non-finite speed is refused.</summary>
    [Stored("speed")]
    public float Speed
    {
        get => speed;
        set => speed = Checked(value, "speed");
    }

    /// <summary>How far short of the path's end the agent stops; a negative or non-finite one is refused.</summary>
    [Stored("stoppingDistance")]
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = Checked(value, "stopping distance");
    }

    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The last destination accepted, placed on the mesh.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>How the agent moved in its last update, units a second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>A destination was given and its path is not planned yet.</summary>
    public bool PathPending { get; private set; }

    public bool HasPath => !PathPending && path.Status != NavMeshPathStatus.PathInvalid && path.Corners.Count > 0;

    /// <summary>The path being followed (a copy).</summary>
    public NavMeshPath Path
    {
        get
        {
            var copy = new NavMeshPath();
            copy.CopyFrom(path);
            return copy;
        }
    }

    /// <summary>Enabled on an active object and placed on a mesh that is still in the engine.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && mesh is { } current && NavMeshSurface.MeshesIn(SceneObject.World.Loop).Contains(current);

    /// <summary>The distance left along the path: infinite while it is being planned, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (PathPending) return float.PositiveInfinity;
            if (!HasPath) return 0f;
            var corners = path.Corners;
            var remaining = 0f;
            var from = Transform.Position;
            for (var i = nextCorner; i < corners.Count; i++)
            {
                remaining += Vector3.Distance(from, corners[i]);
                from = corners[i];
            }
            return remaining;
        }
    }

    /// <summary>Plans a way to the mesh point nearest <paramref name="target"/> within <see cref="NavMesh.SnapRadius"/>; false off the mesh or when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || !mesh!.SamplePosition(target, NavMesh.SnapRadius, out var hit)) return false;
        Destination = hit.Position;
        PathPending = true;
        return true;
    }

    /// <summary>Fills <paramref name="result"/> with the way from here to <paramref name="target"/>; false off the mesh or when the path is invalid.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!IsOnNavMesh)
        {
            result.ClearCorners();
            return false;
        }
        PathFinder.Find(mesh!, Transform.Position, target, result);
        return result.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Follows a path planned before (a copy of it); false off the mesh or for an invalid path.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        if (!IsOnNavMesh || newPath.Status == NavMeshPathStatus.PathInvalid || newPath.Corners.Count == 0) return false;
        Follow(newPath);
        Destination = newPath.Corners[^1];
        return true;
    }

    public void ResetPath()
    {
        path.ClearCorners();
        PathPending = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> within <see cref="NavMesh.SnapRadius"/>, dropping its path; refused (false, nothing moves) off every mesh.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || NavMesh.MeshNear(position) is not { } target || !target.SamplePosition(position, NavMesh.SnapRadius, out var hit)) return false;
        ResetPath();
        Place(target, hit.Position);
        return true;
    }

    protected override void OnEnable() => Snap();

    protected override void OnDisable()
    {
        mesh = null;
        ResetPath();
    }

    protected override void Update()
    {
        if (mesh is null || Transform.Position != placed) Snap();
        if (PathPending && IsOnNavMesh)
        {
            PathPending = false;
            PathFinder.Find(mesh!, Transform.Position, Destination, path);
            nextCorner = 0;
        }
        var before = Transform.Position;
        if (IsOnNavMesh && HasPath && !IsStopped) Advance(speed * Time.DeltaTime);
        var delta = Time.DeltaTime;
        Velocity = delta > 0 ? (Transform.Position - before) / delta : Vector3.Zero;
    }

    private void Advance(float step)
    {
        var corners = path.Corners;
        var allowed = MathF.Min(step, RemainingDistance - stoppingDistance);
        var position = Transform.Position;
        while (allowed > 0 && nextCorner < corners.Count)
        {
            var toCorner = Vector3.Distance(position, corners[nextCorner]);
            if (toCorner <= allowed)
            {
                position = corners[nextCorner++];
                allowed -= toCorner;
                continue;
            }
            position += (corners[nextCorner] - position) * (allowed / toCorner);
            allowed = 0;
        }
        Place(mesh!, position);
    }

    private void Follow(NavMeshPath newPath)
    {
        path.CopyFrom(newPath);
        PathPending = false;
        nextCorner = 0;
    }

    private void Snap()
    {
        var position = Transform.Position;
        if (NavMesh.MeshNear(position) is { } nearest && nearest.SamplePosition(position, NavMesh.SnapRadius, out var hit))
        {
            Place(nearest, hit.Position);
            return;
        }
        mesh = null;
    }

    private void Place(NavMeshData on, Vector3 position)
    {
        mesh = on;
        Transform.Position = position;
        placed = Transform.Position;
    }

    private static float Checked(float value, string what) =>
        float.IsFinite(value) && value >= 0 ? value : throw new ArgumentException($"An agent's {what} is finite and not negative, not {value}", nameof(value));
}
