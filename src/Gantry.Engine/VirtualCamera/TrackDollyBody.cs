using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>Body: puts the camera on a smooth path at a path position (in waypoints), offset in the path's frame, damped on each world axis.</summary>
[StoredType("TrackDollyBody")]
public sealed class TrackDollyBody : CameraPipelineComponent
{
    public override CameraStage Stage => CameraStage.Body;

    [Stored("path")]
    public SmoothPath? Path { get; set; }

    /// <summary>0 at the first waypoint, 1 at the second, and so on.</summary>
    [Stored("pathPosition")]
    public float PathPosition { get; set; }

    /// <summary>Offset from the path point along the path's right, up and forward directions.</summary>
    [Stored("pathOffset")]
    public Vector3 PathOffset { get; set; }

    [Stored("damping")]
    public Vector3 Damping { get; set; }

    public override void MutateCameraState(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (Path is not { } path || !EngineObject.IsAlive(path) || path.Waypoints.Count == 0) return;
        var desired = path.EvaluatePosition(PathPosition) + Vector3.Transform(PathOffset, path.EvaluateOrientation(PathPosition));
        state.RawPosition += VirtualCameras.Damping.Damp(desired - state.RawPosition, Damping, deltaTime);
    }
}
