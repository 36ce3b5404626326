using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Cameras.Virtual;

/// <summary>
/// Turns its virtual camera's shot by a fixed rotation after one stage of the pipeline, whatever the
/// earlier stages made of it. It turns the shot as a correction: the camera's object takes the raw
/// orientation back each frame, so turning that would add the rotation again on every frame without
/// an aim stage to rebuild it.
/// </summary>
[StoredType("CinemachineCameraRotation")]
public sealed class CinemachineCameraRotation : VirtualCameraExtension
{
    /// <summary>Euler degrees, applied in the shot's own frame.</summary>
    [Stored("_rotation")]
    public Vector3 rotation { get; set; }

    [Stored("m_ApplyAfter")]
    public CameraStage applyAfter { get; set; } = CameraStage.Aim;

    public override void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == applyAfter) state.OrientationCorrection *= Rotations.Euler(rotation);
    }
}
