using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Cameras;

/// <summary>
/// Hides its camera (draws nothing, clears to a colour, no post-processing) and restores it. Only
/// the first hide saves, so hiding twice and restoring once brings back the state before the first hide.
/// </summary>
public sealed class CameraCompanion : Behaviour
{
    private Camera? _cam;
    private CameraState? _savedState;

    public void SetHidden(bool hide)
    {
        if (hide) DoSetHide();
        else DoRestore();
    }

    public void DoSetHide()
    {
        if (_savedState is not null || Cam is not { } camera) return;
        var data = camera.GetComponent<CameraPipelineData>();
        _savedState = new CameraState(camera.CullingMask, data?.RenderPostProcessing ?? false, camera.ClearFlags);
        camera.CullingMask = 0;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        if (data is not null) data.RenderPostProcessing = false;
    }

    public void DoRestore()
    {
        if (_savedState is not { } saved || Cam is not { } camera) return;
        camera.CullingMask = saved.cullingMask;
        camera.ClearFlags = saved.clearFlag;
        if (camera.GetComponent<CameraPipelineData>() is { } data) data.RenderPostProcessing = saved.postProcessing;
        _savedState = null;
    }

    private Camera? Cam => _cam ??= GetComponent<Camera>();

    /// <summary>What hiding changed.</summary>
    public readonly record struct CameraState(int cullingMask, bool postProcessing, CameraClearFlags clearFlag);
}
