using System.Numerics;

namespace Gantry.Engine.Navigation;

/// <summary>A path over a navigation mesh: its status and its corners, from the start to the end (none when invalid).</summary>
public sealed class NavMeshPath
{
    private Vector3[] corners = [];

    public NavMeshPathStatus Status { get; private set; } = NavMeshPathStatus.PathInvalid;

    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    public void ClearCorners() => Set(NavMeshPathStatus.PathInvalid, []);

    internal void Set(NavMeshPathStatus status, Vector3[] newCorners) => (Status, corners) = (status, newCorners);

    internal void CopyFrom(NavMeshPath other) => Set(other.Status, other.corners);
}
