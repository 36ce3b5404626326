using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Timeline;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Cameras.Virtual;

/// <summary>
/// On a virtual camera: when it is destroyed, the view holds its last shot for <see cref="delay"/>
/// seconds and blends away over <see cref="blendTime"/> instead of cutting. Under a timeline
/// director the camera is first put back where it was last frame (the timeline may have moved it
/// while tearing down).
/// </summary>
public sealed class VirtualCameraBlendAfterDestroy : Behaviour
{
    private CameraState _lastFrameState;
    private VirtualCamera? _virtualCamera;

    public float delay { get; set; }

    public float blendTime { get; set; } = 0.5f;

    public bool inTimeline { get; private set; }

    protected override void Awake()
    {
        _ = VirtualCameraBlendAfterDestroyManager.Instance;
        _virtualCamera = GetComponent<VirtualCamera>();
    }

    protected override void Start() => inTimeline = GetComponentInParent<PlayableDirector>(includeInactive: true) is not null;

    protected override void Update()
    {
        if (inTimeline && EngineObject.IsAlive(_virtualCamera)) _lastFrameState = _virtualCamera!.State;
    }

    protected override void OnDestroy()
    {
        if (inTimeline && EngineObject.IsAlive(_virtualCamera))
        {
            _virtualCamera!.ForceCameraPosition(_lastFrameState.RawPosition, _lastFrameState.RawOrientation);
            _virtualCamera.Lens = _lastFrameState.Lens;
        }
        VirtualCameraBlendAfterDestroyManager.Instance?.OnCameraDestroy(this);
    }
}
