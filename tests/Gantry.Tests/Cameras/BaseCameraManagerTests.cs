/*
 * Checks the camera pair BaseCameraManager builds: a main camera and a UI overlay camera stacked
 * on it, both under one root in the Cameras node. Each test creates a HeadlessHost first, then
 * takes the manager's Instance and calls Init, which fills the manager's camera, root and brain
 * fields. The tests cover the settings of a new pair, which layers each camera sees, repeated
 * Init, teardown and the horizontal field of view. Host steps come after destruction so that it
 * has taken effect before anything is checked.
 */
using Gantry.Cameras;
using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Runtime;

namespace Gantry.Tests.Cameras;

public class BaseCameraManagerTests
{
    [Fact]
    public void Init_builds_the_main_camera_and_the_UI_overlay_under_the_cameras_root()
    {
        using var host = new HeadlessHost();
        var manager = BaseCameraManager.Instance!;
        manager.Init();

        var root = manager.root!;
        Assert.Equal(BaseCameraManager.RootName, root.SceneObject.Name);
        Assert.Same(RootNodeManager.Instance!.GetNode(NodeType.Cameras), root.Parent);
        var main = manager.mainCamera!;
        var ui = manager.ui2DCamera!;
        // The order matters as well: the main camera is the first child and the UI camera the
        // second.
        Assert.Equal([BaseCameraManager.MainCameraName, BaseCameraManager.UICameraName], root.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("MainCamera", main.SceneObject.Tag);
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 1)), (main.ClearFlags, main.BackgroundColor));
        // An overlay camera draws through a base camera's stack, so the UI camera must be listed
        // here, and only once.
        Assert.Equal([ui], main.Stack);
        Assert.Equal(CameraRenderType.Overlay, ui.RenderType);
        Assert.True(ui.Orthographic);
        Assert.Equal((CameraClearFlags.Depth, 0.1f, 100.8f), (ui.ClearFlags, ui.NearClipPlane, ui.FarClipPlane));
        Assert.Equal(new System.Numerics.Vector3(0, 100, 0), ui.Transform.Position);
        Assert.Equal(GameConfig.UILayer, ui.SceneObject.Layer);
    }

    [Fact]
    public void Both_cameras_carry_the_pipeline_data_flags_and_brains_of_start_up()
    {
        using var host = new HeadlessHost();
        var manager = BaseCameraManager.Instance!;
        manager.Init();
        var (main, ui) = (manager.mainCamera!, manager.ui2DCamera!);
        var (mainData, uiData) = (main.GetComponent<CameraPipelineData>()!, ui.GetComponent<CameraPipelineData>()!);

        Assert.Equal((CameraRenderType.Base, CameraOverrideOption.UsePipelineSettings, CameraRole.Main, true), (mainData.RenderType, mainData.DepthTextureOption, mainData.Role, mainData.RenderShadows));
        Assert.Equal((false, true), (main.UseOcclusionCulling, main.AllowMsaa));
        // The volume mask is a bit mask with the single bit of UILayer set, not the layer number
        // itself.
        Assert.Equal((CameraRenderType.Overlay, false, 1 << GameConfig.UILayer, CameraRole.UI), (uiData.RenderType, uiData.RenderShadows, uiData.VolumeLayerMask, uiData.Role));
        Assert.Equal((true, false, false), (ui.AllowHdr, ui.AllowMsaa, ui.UseOcclusionCulling));

        // The manager's brain fields must be the components on the two cameras themselves, so a
        // change made through either is seen by both.
        Assert.Same(main.GetComponent<VirtualCameraBrain>(), manager.mainCameraBrain);
        Assert.Same(ui.GetComponent<VirtualCameraBrain>(), manager.uiCameraBrain);
        // A default blend time of 0 makes a change of virtual camera take effect at once.
        Assert.Equal(0f, manager.mainCameraBrain!.DefaultBlend.Time);
        Assert.Equal(0f, manager.uiCameraBrain!.DefaultBlend.Time);
    }

    [Fact]
    public void The_main_camera_sees_everything_but_the_hidden_UI_and_particle_texture_layers_and_the_UI_camera_only_UI_and_UINoBlur()
    {
        using var host = new HeadlessHost();
        var manager = BaseCameraManager.Instance!;
        manager.Init();

        var excluded = new[] { GameConfig.HideLayer, GameConfig.UILayer, GameConfig.UIHideLayer, GameConfig.ParticleRTLayer };
        // Checks each layer for both cameras, so a layer wrongly added to a mask fails just as a
        // missing one does. UINoBlurLayer is not in the excluded list, so both cameras are
        // expected to see it.
        for (var layer = 0; layer < Layers.Count; layer++)
        {
            Assert.Equal(!excluded.Contains(layer), manager.mainCamera!.Sees(layer));
            Assert.Equal(layer == GameConfig.UILayer || layer == GameConfig.UINoBlurLayer, manager.ui2DCamera!.Sees(layer));
        }
    }

    [Fact]
    public void A_second_init_keeps_the_live_pair_and_one_that_lost_a_camera_is_replaced_whole()
    {
        using var host = new HeadlessHost();
        var manager = BaseCameraManager.Instance!;
        manager.Init();
        var (first, firstRoot) = (manager.mainCamera!, manager.root!);
        manager.Init();
        // Gives any pending destruction a frame to finish, so the single child below is the final
        // state.
        host.Step();

        Assert.Same(first, manager.mainCamera);
        var cameras = RootNodeManager.Instance!.GetNode(NodeType.Cameras)!;
        Assert.Single(cameras.Children);

        // Destroys only the main camera's object; its root and the UI camera are left for the next
        // Init to deal with.
        EngineObject.Destroy(first.SceneObject);
        host.Step();
        manager.Init();
        host.Step();

        Assert.True(EngineObject.IsAlive(manager.mainCamera));
        // Init does not repair the old root by adding a camera: the root goes and a new one takes
        // its place, with a new pair whose stack holds the new UI camera.
        Assert.False(EngineObject.IsAlive(firstRoot));
        Assert.Equal([manager.root!], cameras.Children);
        Assert.Equal([manager.ui2DCamera!], manager.mainCamera!.Stack);
    }

    [Fact]
    public void Teardown_destroys_the_main_camera_and_keeps_the_UI_camera()
    {
        using var host = new HeadlessHost();
        var manager = BaseCameraManager.Instance!;
        manager.Init();
        // The cameras are kept in locals because teardown sets the manager's mainCamera to null,
        // and the old object is still needed to ask whether it is alive.
        var (main, ui) = (manager.mainCamera!, manager.ui2DCamera!);

        DestroyableSingletonTracker.DestroyAll();
        host.Step();

        Assert.False(EngineObject.IsAlive(main));
        Assert.True(EngineObject.IsAlive(ui));
        Assert.Null(manager.mainCamera);
    }

    [Fact]
    public void The_horizontal_field_of_view_follows_the_screen_aspect()
    {
        using var host = new HeadlessHost();
        var manager = BaseCameraManager.Instance!;
        manager.Init();
        // FieldOfView is the vertical angle. At 90 degrees the tangent of its half is 1, so the
        // horizontal half-angle is simply the arctangent of the aspect.
        manager.mainCamera!.FieldOfView = 90;

        var aspect = 1280f / 720f;
        // With an aspect of 1280 / 720, about 1.778, the result is about 121.3 degrees, compared
        // to three decimals.
        Assert.Equal(2 * MathF.Atan(aspect) * 180 / MathF.PI, manager.GetMainHorizontalFov(), 3);
    }
}
