/*
 * Sets the raw orientation in one step, ignoring delta time, from the raw position the Body stage
 * left, so position corrections by extensions don't affect the aim.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>Aim: turns the camera to face its look-at target, keeping the reference up.</summary>
[StoredType("HardLookAtAim")]
public sealed class HardLookAtAim : CameraPipelineComponent
{
    public override CameraStage Stage => CameraStage.Aim;

    public override void MutateCameraState(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (camera.LookAt is not { } target || !EngineObject.IsAlive(target)) return;
        var toTarget = target.Position - state.RawPosition;
        // Within 0.0001 units of the target there is no usable direction, so the orientation stays
        // as it was.
        if (toTarget.LengthSquared() < 1e-8f) return;
        state.RawOrientation = Rotations.LookRotation(toTarget, state.ReferenceUp);
    }
}
