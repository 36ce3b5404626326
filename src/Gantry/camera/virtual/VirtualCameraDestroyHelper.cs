using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Cameras.Virtual;

/// <summary>
/// Destroys its object once the virtual camera on it is shown by no brain any more, or when the
/// helper is disabled or destroyed, and then raises <see cref="destroyEvent"/> once.
/// </summary>
public sealed class VirtualCameraDestroyHelper : Behaviour
{
    private bool _destroyed;

    public VirtualCameraBase? virtualCamera { get; private set; }

    public event Action? destroyEvent;

    protected override void Start() => virtualCamera = GetComponent<VirtualCameraBase>();

    protected override void Update()
    {
        if (EngineObject.IsAlive(virtualCamera) && !virtualCamera!.IsLive) DestroyNow();
    }

    protected override void OnDisable() => DestroyNow();

    private void DestroyNow()
    {
        if (_destroyed) return;
        _destroyed = true;
        Destroy(SceneObject);
        try
        {
            destroyEvent?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, this);
        }
    }
}
