using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.VirtualCameras;

/// <summary>Body: puts the camera on a smooth path at a path position (in waypoints), offset in the path's frame, damped on each world axis.</summary>
public sealed class TrackDollyBody : CameraPipelineComponent
{
    public override CameraStage Stage => CameraStage.Body;

    public SmoothPath? Path { get; set; }

    /// <summary>0 at the first waypoint, 1 at the second, and so on.</summary>
    public float PathPosition { get; set; }

    /// <summary>Offset from the path point along the path's right, up and forward directions.</summary>
    public Vector3 PathOffset { get; set; }

    public Vector3 Damping { get; set; }

    public override void MutateCameraState(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (Path is not { } path || !EngineObject.IsAlive(path) || path.Waypoints.Count == 0) return;
        var desired = path.EvaluatePosition(PathPosition) + Vector3.Transform(PathOffset, path.EvaluateOrientation(PathPosition));
        state.RawPosition += VirtualCameras.Damping.Damp(desired - state.RawPosition, Damping, deltaTime);
    }
}
