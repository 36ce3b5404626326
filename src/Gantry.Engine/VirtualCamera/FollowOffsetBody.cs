using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>Body: keeps the camera at an offset from its follow target, damped on each axis of the binding's frame.</summary>
[StoredType("FollowOffsetBody")]
public sealed class FollowOffsetBody : CameraPipelineComponent
{
    public override CameraStage Stage => CameraStage.Body;

    [Stored("followOffset")]
    public Vector3 FollowOffset { get; set; } = new(0, 0, -10);

    [Stored("bindingMode")]
    public FollowBinding BindingMode { get; set; } = FollowBinding.LockToTargetWithWorldUp;

    /// <summary>Seconds to close a gap on the x, y and z axes of the binding's frame; 0 follows at once.</summary>
    [Stored("damping")]
    public Vector3 Damping { get; set; } = Vector3.One;

    public override void MutateCameraState(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (camera.Follow is not { } target || !EngineObject.IsAlive(target)) return;
        var frame = BindingFrame(target.Rotation, state.ReferenceUp);
        var desired = target.Position + Vector3.Transform(FollowOffset, frame);
        var inverse = Quaternion.Inverse(frame);
        var gap = Vector3.Transform(desired - state.RawPosition, inverse);
        state.RawPosition += Vector3.Transform(VirtualCameras.Damping.Damp(gap, Damping, deltaTime), frame);
    }

    private Quaternion BindingFrame(Quaternion targetRotation, Vector3 up)
    {
        if (BindingMode == FollowBinding.WorldSpace) return Quaternion.Identity;
        var forward = Vector3.Transform(Vector3.UnitZ, targetRotation);
        var flat = forward - Vector3.Dot(forward, up) * up;
        return flat.LengthSquared() < 1e-8f ? Quaternion.Identity : Rotations.LookRotation(Vector3.Normalize(flat), up);
    }
}
