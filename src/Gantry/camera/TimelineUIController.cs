using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Cameras;

/// <summary>
/// Puts a timeline's canvas into camera space with the UI camera when it wakes: its own canvas
/// (added when missing) unless one is assigned, and the base cameras' UI camera unless one is
/// assigned. Without any UI camera the canvas keeps its mode.
/// </summary>
[StoredType("TimelineUIController")]
public sealed class TimelineUIController : Behaviour
{
    [Stored]
    public Camera? UICamera;

    [Stored]
    public Canvas? UICanvas;

    protected override void Awake()
    {
        if (!IsAlive(UICanvas)) UICanvas = SceneObject.GetOrAddComponent<Canvas>();
        if (!IsAlive(UICamera)) UICamera = BaseCameraManager.Instance?.ui2DCamera;
        if (!IsAlive(UICamera)) return;
        UICanvas!.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        UICanvas.WorldCamera = UICamera;
    }

    protected override void OnDestroy() => (UICamera, UICanvas) = (null, null);
}
