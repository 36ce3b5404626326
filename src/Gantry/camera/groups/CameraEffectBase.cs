using System.Numerics;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Tween;
using Gantry.Engine.VirtualCameras;
using Gantry.Entity;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Cameras.Groups;

/// <summary>
/// A modifier a camera group stacks on its cameras. Applying it usually clones the group's top
/// camera (or <see cref="sourceCamera"/>), strips the clone's stages in <see cref="componentIgnoreMask"/>,
/// gives it the effect's priority, name, layer and blend times, and changes it; reverting disables
/// the clone, so the brain blends away, and destroys it once no brain shows it. Settings take
/// effect at the next apply unless a setter says otherwise.
/// </summary>
[LuaExport]
public abstract class CameraEffectBase
{
    private static readonly EngineSlot<int> _id = new(() => 0);

    private int _layer;
    private Vector3? _offset;
    private Tweener<Vector3>? _offSetTweener;

    protected CameraEffectBase()
    {
        name = $"{GetType().Name}_{_id.Value}";
        _id.Value++;
    }

    public int priority { get; private set; }

    public VirtualCamera? sourceCamera { get; private set; }

    public VirtualCamera? effectCamera { get; private set; }

    public VirtualCamera? appliedCamera { get; private set; }

    public int componentIgnoreMask { get; private set; }

    public bool createCamera { get; private set; } = true;

    public string name { get; }

    /// <summary>Seconds to blend into the effect camera; below 0, no blend of its own.</summary>
    public float blendTimeIn { get; private set; } = -1f;

    public float blendTimeOut { get; private set; } = -1f;

    public CameraGroup? cameraGroup { get; private set; }

    public bool isActive => EngineObject.IsAlive(appliedCamera);

    /// <summary>The layer of the effect camera's object; setting it moves a live one there.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            _layer = value;
            if (EngineObject.IsAlive(effectCamera)) effectCamera!.SceneObject.Layer = value;
        }
    }

    public void SetPriority(int value) => priority = value;

    public void SetCameraSource(VirtualCamera? camera) => sourceCamera = camera;

    public void SetCreateCamera(bool value) => createCamera = value;

    public bool NeedCreateEffectCamera() => true;

    public void SetComponentIgnoreMask(int mask) => componentIgnoreMask = mask;

    public void SetBlendTime(float timeIn, float timeOut) => (blendTimeIn, blendTimeOut) = (timeIn, timeOut);

    [LuaHide]
    public void Apply(CameraGroup group)
    {
        var source = EngineObject.IsAlive(sourceCamera) ? sourceCamera : group.topmostCamera;
        if (!EngineObject.IsAlive(source))
        {
            EngineLog.Warning($"{name}: the group {group.SceneObject.Name} has no camera to start from", group);
            return;
        }
        effectCamera = createCamera ? Clone(source!, group) : source;
        effectCamera!.SceneObject.Layer = _layer;
        DoApply(effectCamera);
        cameraGroup = group;
        appliedCamera = effectCamera;
        if (!createCamera) return;
        var brain = VirtualCameraBrain.BrainFor(effectCamera);
        VirtualCameraUtils.SetCameraBlendInTime(brain, name, blendTimeIn, (int)BlendStyle.EaseIn, null);
        VirtualCameraUtils.SetCameraBlendOutTime(brain, name, blendTimeOut, (int)BlendStyle.EaseOut, null);
    }

    [LuaHide]
    public void Revert()
    {
        if (EngineObject.IsAlive(effectCamera))
        {
            DoRevert(effectCamera!);
            if (createCamera)
            {
                effectCamera!.Enabled = false;
                effectCamera.SceneObject.GetOrAddComponent<VirtualCameraDestroyHelper>().destroyEvent += RemoveBlendTime;
            }
        }
        appliedCamera = null;
        cameraGroup = null;
        _offSetTweener?.Kill();
        _offSetTweener = null;
    }

    /// <summary>Drops the main brain's custom blends of this effect once no enabled camera carries its name.</summary>
    public void RemoveBlendTime()
    {
        var brain = BaseCameraManager.Instance?.mainCameraBrain;
        if (!EngineObject.IsAlive(brain) || VirtualCameraUtils.GetCameraByName(brain, name) is not null) return;
        VirtualCameraUtils.RemoveCameraBlendTime(brain, name);
    }

    public void RemoveFromCurrentGroup() => cameraGroup?.RemoveEffect(this);

    /// <summary>Adds the effect to the group and plays a legacy clip on its camera; when the clip ends (or cannot play) the effect leaves the group.</summary>
    public void PlayAnimation(CameraGroup? group, string? path)
    {
        if (!EngineObject.IsAlive(group)) return;
        group!.AddEffect(name, this);
        var played = EngineObject.IsAlive(appliedCamera) && AnimationHelper.Instance is { } helper
            && helper.PlayLegacyClip(appliedCamera!.SceneObject, path, _ => RemoveFromCurrentGroup());
        if (!played) RemoveFromCurrentGroup();
    }

    /// <summary>The follow offset, tweened over <paramref name="duration"/> seconds when applied (at once for 0 or less).</summary>
    public void SetOffset(Vector3 offset, float duration)
    {
        _offset = offset;
        if (EngineObject.IsAlive(appliedCamera)) ApplyOffset(appliedCamera!, duration);
    }

    protected abstract void DoApply(VirtualCamera camera);

    protected virtual void DoRevert(VirtualCamera camera) { }

    /// <summary>Locks a follow-offset body to the target with world up and moves its offset to the stored one; a running move ends at its end first.</summary>
    protected void ApplyOffset(VirtualCamera camera, float duration)
    {
        if (_offset is not { } offset) return;
        var body = FollowOffsetBodyOf(camera);
        body.BindingMode = FollowBinding.LockToTargetWithWorldUp;
        _offSetTweener?.Kill(complete: true);
        _offSetTweener = null;
        if (duration <= 0f)
        {
            body.FollowOffset = offset;
            return;
        }
        _offSetTweener = Tweens.To(() => body.FollowOffset, value => { if (EngineObject.IsAlive(body)) body.FollowOffset = value; }, offset, duration).SetTarget(body);
    }

    protected static FollowOffsetBody FollowOffsetBodyOf(VirtualCamera camera) =>
        camera.GetPipelineComponent(CameraStage.Body) as FollowOffsetBody ?? camera.AddPipelineComponent<FollowOffsetBody>();

    private VirtualCamera Clone(VirtualCamera source, CameraGroup group)
    {
        var clone = Instantiator.Instantiate(source, group.Transform, keepWorldPose: true);
        VirtualCameraUtils.RemvoeCameraComponentsByMask(clone, componentIgnoreMask);
        clone.Priority = priority;
        clone.SceneObject.Name = name;
        return clone;
    }
}
