/*
 * Checks which camera and render mode a timeline's canvas gets when its controller wakes up. The
 * controller uses the camera assigned to it, else the UI camera of BaseCameraManager, and with
 * neither it leaves the canvas in overlay mode.
 */
using Gantry.Cameras;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Tests.Cameras;

public sealed class TimelineUIControllerTests
{
    [Fact]
    public void A_timeline_canvas_goes_into_camera_space_with_the_UI_camera_or_the_one_assigned()
    {
        using var host = new HeadlessHost();
        BaseCameraManager.Instance!.Init();
        var own = new SceneObject("Timeline").AddComponent<TimelineUIController>();
        var assignedCamera = new SceneObject("CutsceneCamera").AddComponent<Camera>();
        var other = new SceneObject("OtherTimeline");
        // An inactive object holds back the controller's startup, which leaves time to assign
        // UICamera before SetActive(true) runs it.
        other.SetActive(false);
        var controller = other.AddComponent<TimelineUIController>();
        controller.UICamera = assignedCamera;

        other.SetActive(true);

        Assert.Same(own.SceneObject.GetComponent<Canvas>(), own.UICanvas);
        Assert.Equal((CanvasRenderMode.ScreenSpaceCamera, BaseCameraManager.Instance.ui2DCamera), (own.UICanvas!.RenderMode, own.UICanvas.WorldCamera));
        Assert.Equal((CanvasRenderMode.ScreenSpaceCamera, assignedCamera), (controller.UICanvas!.RenderMode, controller.UICanvas.WorldCamera));
    }

    [Fact]
    public void Without_a_UI_camera_the_canvas_keeps_its_mode()
    {
        // BaseCameraManager.Init is left out on purpose here, so there is no UI camera to fall
        // back on.
        using var host = new HeadlessHost();

        var controller = new SceneObject("Timeline").AddComponent<TimelineUIController>();

        Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, controller.UICanvas!.RenderMode);
        Assert.Null(controller.UICamera);
    }
}
