using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;

namespace Gantry.Cameras.Groups;

/// <summary>
/// Moves or turns its camera: to the stored position and rotation, or by them (<see cref="offsetMode"/>).
/// A camera with a follow-offset body has its offset changed instead of its position.
/// </summary>
[LuaExport]
public sealed class CameraEffectTranslate : CameraEffectBase
{
    private bool _modifyPosition;
    private bool _modifyRotation;
    private Vector3 _position;
    private Quaternion _rotaiton = Quaternion.Identity;

    public Transform? target { get; private set; }

    public bool offsetMode { get; private set; }

    public void SetTarget(Transform? followTarget)
    {
        target = followTarget;
        if (EngineObject.IsAlive(appliedCamera)) appliedCamera!.Follow = followTarget;
    }

    public void SetPosition(Vector3 pos) => (_position, _modifyPosition) = (pos, true);

    public void SetRotation(Quaternion rot) => (_rotaiton, _modifyRotation) = (rot, true);

    public void SetOffsetMode(bool relative) => offsetMode = relative;

    protected override void DoApply(VirtualCamera camera)
    {
        if (target is not null) camera.Follow = target;
        if (_modifyPosition)
        {
            if (camera.GetPipelineComponent(CameraStage.Body) is FollowOffsetBody body) body.FollowOffset = offsetMode ? body.FollowOffset + _position : _position;
            else camera.Transform.Position = offsetMode ? camera.Transform.Position + _position : _position;
        }
        if (_modifyRotation) camera.Transform.Rotation = offsetMode ? camera.Transform.Rotation * _rotaiton : _rotaiton;
    }
}
