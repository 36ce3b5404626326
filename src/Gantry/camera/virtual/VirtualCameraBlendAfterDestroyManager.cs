using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Runtime;
using Gantry.Util.Components;

namespace Gantry.Cameras.Virtual;

/// <summary>
/// Lets the view leave a destroyed virtual camera smoothly: a dummy camera takes the destroyed
/// one's last pose, lens and name, is cut to, holds for the component's delay and is then blended
/// out of over its blend time. One dummy serves every destroyed camera; a second death within the
/// delay takes it over.
/// </summary>
public sealed class VirtualCameraBlendAfterDestroyManager : DestroyableSingleton<VirtualCameraBlendAfterDestroyManager>, ICustomBlendOverrider
{
    public const string ObjectName = "_VirtualCameraBlendAfterDestroyManager";
    public const string DummyName = "_DummyVirtualCamera";

    /// <summary>The priority a dummy standing in for a camera of a timeline takes, above any shot of the game.</summary>
    public const int TimelinePriority = 1000;

    private VirtualCamera? _dummy;
    private VirtualCameraBase? _dummyICam;
    private VirtualCameraBrain? _brain;
    private float _blendTime;

    public VirtualCamera? dummy => _dummy;

    public void OnCameraDestroy(VirtualCameraBlendAfterDestroy? component)
    {
        if (component is null || component.SceneObject.GetComponent<VirtualCamera>() is not { } camera || !EngineObject.IsAlive(_dummy)) return;
        var dummy = _dummy!;
        // The camera is on its way out, so its last state is read as it is.
        VirtualCameraUtils.SyncCamera(dummy, camera.State, syncTransform: true, syncLens: true);
        dummy.SceneObject.Name = camera.SceneObject.Name;
        dummy.Enabled = true;
        if (component.inTimeline) dummy.Priority = TimelinePriority;
        _blendTime = component.blendTime;
        dummy.SceneObject.GetOrAddComponent<DelayActionExecutor>().SetAction(_ => BlendOut(), component.delay);
    }

    public int GetBlendPriorityByCameras(VirtualCameraBase fromVcam, VirtualCameraBase toVcam) =>
        IsDummy(fromVcam) || IsDummy(toVcam) ? 10 : 0;

    /// <summary>Cuts to the dummy, eases out of it over the blend time.</summary>
    public bool TryOverrideBlend(VirtualCameraBase fromVcam, VirtualCameraBase toVcam, BlendDefinition defaultBlend, VirtualCameraBrain owner, out BlendDefinition result)
    {
        result = defaultBlend;
        if (IsDummy(toVcam)) result = BlendDefinition.Cut;
        else if (IsDummy(fromVcam)) result = new BlendDefinition(BlendStyle.EaseInOut, _blendTime);
        else return false;
        return true;
    }

    public override void Destroy()
    {
        VirtualCameraCustomBlendManager.Instance?.UnregisterCustomBlendOverrider(this);
        ClearInstance();
    }

    protected override void OnCreated()
    {
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.Other), keepWorldPose: false);
        var dummyObject = new SceneObject(DummyName);
        dummyObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        _dummy = dummyObject.AddComponent<VirtualCamera>();
        _dummy.Enabled = false;
        _dummyICam = _dummy;
        _brain = BaseCameraManager.Instance?.mainCameraBrain;
        VirtualCameraCustomBlendManager.Instance?.RegisterCustomBlendOverrider(this);
    }

    private bool IsDummy(VirtualCameraBase camera) => _dummyICam is not null && ReferenceEquals(camera, _dummyICam);

    private void BlendOut()
    {
        if (!EngineObject.IsAlive(_dummy)) return;
        VirtualCameraUtils.SetCameraBlendTime(_brain, _dummy!.SceneObject.Name, CustomBlends.AnyCamera, _blendTime, (int)BlendStyle.EaseInOut, null);
        _dummy.Enabled = false;
    }
}
