/*
 * Stores target, rotation and damping so that scripts can set them before or after the effect
 * joins a group. Each setter keeps its value and, while a camera is applied, changes that camera
 * too. DoApply puts the stored values on the camera of each new apply.
 */
using System.Numerics;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;

namespace Gantry.Cameras.Groups;

/// <summary>Its camera follows a target at the stored offset, rotation and damping; reverting takes the follow-offset body away again.</summary>
[LuaExport]
public class CameraEffectFollow : CameraEffectBase
{
    private Vector3? _damping;
    private Quaternion? _rotation;

    public Transform? target { get; private set; }

    public void SetTarget(Transform? followTarget)
    {
        target = followTarget;
        if (EngineObject.IsAlive(appliedCamera)) appliedCamera!.Follow = followTarget;
    }

    public void SetRotation(Quaternion rotation)
    {
        _rotation = rotation;
        if (EngineObject.IsAlive(appliedCamera)) appliedCamera!.Transform.Rotation = rotation;
    }

    public void SetDamping(float x, float y, float z)
    {
        _damping = new Vector3(x, y, z);
        if (EngineObject.IsAlive(appliedCamera)) ApplyDamping(appliedCamera!);
    }

    protected override void DoApply(VirtualCamera camera)
    {
        // Written even when target is null, so the source camera's own follow target does not
        // carry over; a rotation never set leaves the camera's as it was.
        camera.Follow = target;
        if (_rotation is { } rotation) camera.Transform.Rotation = rotation;
        ApplyOffset(camera, 0f);
        ApplyDamping(camera);
    }

    protected override void DoRevert(VirtualCamera camera)
    {
        if (camera.GetPipelineComponent(CameraStage.Body) is FollowOffsetBody) camera.DestroyPipelineComponents(CameraStage.Body);
    }

    private void ApplyDamping(VirtualCamera camera)
    {
        if (_damping is not { } damping) return;
        // Called for its side effect: it adds a FollowOffsetBody if the Body stage holds none,
        // before damping is set.
        FollowOffsetBodyOf(camera);
        VirtualCameraUtils.SetDamping(camera, damping);
    }
}
