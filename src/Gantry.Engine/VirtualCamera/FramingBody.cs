using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// Body: keeps the follow target at a screen point (0.5, 0.5 the centre) and a distance in front
/// of the camera, without turning it; the camera moves in its own axes, damped on each.
/// </summary>
[StoredType("FramingBody")]
public sealed class FramingBody : CameraPipelineComponent
{
    public override CameraStage Stage => CameraStage.Body;

    [Stored("cameraDistance")]
    public float CameraDistance { get; set; } = 10f;

    [Stored("screenX")]
    public float ScreenX { get; set; } = 0.5f;

    [Stored("screenY")]
    public float ScreenY { get; set; } = 0.5f;

    /// <summary>Seconds to close a gap along the camera's right, up and forward axes.</summary>
    [Stored("damping")]
    public Vector3 Damping { get; set; } = Vector3.One;

    public override void MutateCameraState(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (camera.Follow is not { } target || !EngineObject.IsAlive(target)) return;
        var orientation = state.RawOrientation;
        var halfHeight = state.Lens.ModeOverride == LensMode.Orthographic
            ? state.Lens.OrthographicSize
            : CameraDistance * MathF.Tan(state.Lens.FieldOfView * MathF.PI / 360f);
        var aspect = state.Lens.Aspect > 0 ? state.Lens.Aspect : 1f;
        // The target sits at (ScreenX, ScreenY) when the camera is displaced the other way.
        var inView = new Vector3((0.5f - ScreenX) * 2f * halfHeight * aspect, (0.5f - ScreenY) * 2f * halfHeight, -CameraDistance);
        var desired = target.Position + Vector3.Transform(inView, orientation);
        var gap = Vector3.Transform(desired - state.RawPosition, Quaternion.Inverse(orientation));
        state.RawPosition += Vector3.Transform(VirtualCameras.Damping.Damp(gap, Damping, deltaTime), orientation);
    }
}
