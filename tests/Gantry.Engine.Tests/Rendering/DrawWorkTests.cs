/*
 * Checks which draw commands a frame contains and in what order, for canvases, cameras, the
 * skybox, clipping, scaling and image meshes. Each test builds a scene on a UIFixture, steps its
 * host and then reads the passes of ui.Frame. Commands are read as plain data, so order, areas and
 * vertices can be compared without drawing pixels. MeshSources turns a pass into the names of its
 * graphics in draw order, and AssertBounds compares the area a mesh covers.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Tests.UI;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Masks;

namespace Gantry.Engine.Tests.Rendering;

public class DrawWorkTests
{
    /// <summary>
    /// Casts the source of each mesh to Graphic, so a mesh drawn by anything else in the pass fails
    /// the test.
    /// </summary>
    private static string[] MeshSources(RenderPass pass) =>
        pass.Commands.OfType<DrawMeshCommand>().Select(mesh => ((Graphic)mesh.Source!).Name).ToArray();

    /// <summary>
    /// Relies on the screen overlay being the last pass, after those of the cameras.
    /// </summary>
    private static RenderPass Overlay(UIFixture ui) => ui.Frame.Passes[^1];

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_and_nested_canvases_follow_their_override()
    {
        using var ui = new UIFixture();
        UIFixture.Add<Image>("Base", ui.Canvas.Transform, 0, 0, 10, 10);
        var popup = UIFixture.NewCanvas("Popup", sortOrder: 5);
        UIFixture.Add<Image>("PopupImage", popup.Transform, 0, 0, 10, 10);
        var background = UIFixture.NewCanvas("Background", sortOrder: -3);
        UIFixture.Add<Image>("BackgroundImage", background.Transform, 0, 0, 10, 10);
        // Without OverrideSorting the 99 has no effect: the nested canvas draws at its place in
        // the hierarchy, between Base and AfterFloating.
        var inline = UIFixture.NewCanvas("Inline", sortOrder: 99, ui.Canvas.Transform);
        UIFixture.Add<Image>("InlineImage", inline.Transform, 0, 0, 10, 10);
        var floating = UIFixture.NewCanvas("Floating", sortOrder: 7, ui.Canvas.Transform);
        // Now its own order of 7 counts, so it leaves its parent's run and draws after both
        // canvases of order 5. AfterFloating, the later sibling, stays with the parent and so
        // draws earlier.
        floating.OverrideSorting = true;
        UIFixture.Add<Image>("FloatingImage", floating.Transform, 0, 0, 10, 10);
        UIFixture.Add<Image>("AfterFloating", ui.Canvas.Transform, 0, 0, 10, 10);
        // Has the same order as Popup, so the tie is settled by position in the scene: the canvas
        // created later draws later, on top.
        var tie = UIFixture.NewCanvas("Tie", sortOrder: 5);
        UIFixture.Add<Image>("TieImage", tie.Transform, 0, 0, 10, 10);

        ui.Host.Step();

        Assert.Equal(
            ["BackgroundImage", "Base", "InlineImage", "AfterFloating", "PopupImage", "TieImage", "FloatingImage"],
            MeshSources(Overlay(ui)));
    }

    [Fact]
    public void Each_camera_draws_only_the_canvases_on_layers_in_its_culling_mask_and_the_overlay_draws_all()
    {
        using var ui = new UIFixture();
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.Orthographic = true;
        // Every bit is set but bit 9, so this camera sees all layers except layer 9.
        camera.CullingMask = ~(1 << 9);
        ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = camera;
        UIFixture.Add<Image>("Shown", ui.Canvas.Transform, 0, 0, 10, 10);
        // A graphic goes by its canvas's layer, not its own.
        UIFixture.Add<Image>("Shown too", ui.Canvas.Transform, 0, 0, 10, 10).SceneObject.Layer = 9;
        var hiddenCanvas = UIFixture.NewCanvas("Hidden canvas", 0, ui.Canvas.Transform);
        // Only the canvas moves to layer 9; the image under it keeps its own layer and must still
        // vanish from the camera's pass.
        hiddenCanvas.SceneObject.Layer = 9;
        UIFixture.Add<Image>("Hidden", hiddenCanvas.Transform, 0, 0, 10, 10);
        var overlay = UIFixture.NewCanvas("Overlay", 0);
        UIFixture.Add<Image>("OverlayHidden", overlay.Transform, 0, 0, 10, 10).SceneObject.Layer = 9;

        ui.Host.Step();

        var cameraPass = Assert.Single(ui.Frame.Passes, pass => pass.Camera == camera);
        Assert.Equal(["Shown", "Shown too"], MeshSources(cameraPass));
        // The mask has to hold for hit regions as well as meshes, or a hidden canvas could still
        // be hit through this camera.
        Assert.DoesNotContain(cameraPass.Commands, command => command is HitRegionCommand { Layer: 9 });
        Assert.Equal(["OverlayHidden"], MeshSources(Overlay(ui)));
    }

    [Fact]
    public void Base_cameras_draw_by_depth_each_followed_by_its_stack_and_only_base_cameras_clear()
    {
        using var ui = new UIFixture();
        var scene = NewCamera("Scene", depth: 0, CameraClearFlags.SolidColor);
        var ui3d = NewCamera("UI", depth: 1, CameraClearFlags.Depth);
        var early = NewCamera("Early", depth: -1, CameraClearFlags.Nothing);
        // A depth of 50 would put it after UI if depth counted here; as an overlay camera in
        // Scene's stack it draws straight after Scene.
        var stacked = NewCamera("Stacked", depth: 50, CameraClearFlags.SolidColor);
        stacked.RenderType = CameraRenderType.Overlay;
        var loose = NewCamera("Loose", depth: 60, CameraClearFlags.SolidColor);
        // An overlay camera that is in no stack gets no pass, so Loose is missing from the
        // expected names.
        loose.RenderType = CameraRenderType.Overlay;
        scene.AddToStack(stacked);
        scene.BackgroundColor = new Color(1, 0, 0);

        ui.Host.Step();

        Assert.Equal(["Early", "Scene", "Stacked", "UI", "Screen overlay"], ui.Frame.Passes.Select(pass => pass.Name));
        Assert.Equal(new Color(1, 0, 0), Assert.IsType<ClearCommand>(ui.Frame.Passes[1].Commands[0]).Color);
        // A null colour means that the clear paints nothing. Stacked asks for SolidColor, yet as
        // an overlay camera it must not wipe out what Scene has just drawn beneath it.
        Assert.Null(Assert.IsType<ClearCommand>(ui.Frame.Passes[2].Commands[0]).Color);
        // The Depth flag gives a clear without a colour, while Nothing, used by Early, gives no
        // clear command at all.
        Assert.Null(Assert.IsType<ClearCommand>(ui.Frame.Passes[3].Commands[0]).Color);
        Assert.DoesNotContain(ui.Frame.Passes[0].Commands, command => command is ClearCommand);
        Assert.NotNull(ui3d);
        Assert.NotNull(early);
    }

    [Fact]
    public void A_camera_clearing_to_the_sky_draws_the_scene_skybox_over_its_background_and_without_one_only_the_background()
    {
        using var ui = new UIFixture();
        var scene = NewCamera("Scene", depth: 0, CameraClearFlags.Skybox);
        var solid = NewCamera("Solid", depth: 1, CameraClearFlags.SolidColor);
        ui.Host.Step();
        // Scene has the lowest depth and so the first pass. It asks for the sky, but no skybox is
        // set yet, so there is nothing to blit.
        Assert.DoesNotContain(ui.Frame.Passes[0].Commands, command => command is BlitCommand);

        var sky = new Gantry.Engine.Rendering.Materials.Material(Gantry.Engine.Assets.Shaders.BuiltinShaders.SkyboxGradient);
        // Set to a value that can be recognised in the recorded command, to show that the
        // material's own settings travel with the blit.
        sky.SetFloat("_Exposure", 0.25f);
        Gantry.Engine.Rendering.Lighting.SceneLighting.For(ui.Host.Loop).Skybox = sky;
        ui.Host.Step();

        var commands = ui.Frame.Passes.Single(pass => pass.Camera == scene).Commands;
        // The order matters: the clear comes first and the sky goes over it, as a clear placed
        // second would paint the sky out.
        Assert.IsType<ClearCommand>(commands[0]);
        var drawn = Assert.IsType<BlitCommand>(commands[1]);
        Assert.Equal(Gantry.Engine.Assets.Shaders.BuiltinShaders.SkyboxGradient, drawn.Material.ShaderName);
        Assert.Equal(0.25f, drawn.Material.Properties["_Exposure"].Vector.X);
        Assert.Equal(scene.PixelRect, drawn.ScreenArea);
        Assert.DoesNotContain(ui.Frame.Passes.Single(pass => pass.Camera == solid).Commands, command => command is BlitCommand);
    }

    [Fact]
    public void A_throwing_provider_loses_only_its_own_work_for_the_frame_and_is_logged()
    {
        using var ui = new UIFixture();
        using var log = EngineLog.Capture();
        ui.Rendering.AddProvider(new ThrowingProvider());
        UIFixture.Add<Image>("Shown", ui.Canvas.Transform, 0, 0, 10, 10);

        // Two frames, so that the error count below shows the provider being called again after it
        // has failed once.
        ui.Host.Step(2);

        Assert.Equal(["Shown"], MeshSources(Overlay(ui)));
        // The provider had already added a batch with a ClearCommand when it threw, so finding
        // none shows that its partial work is thrown away and not drawn.
        Assert.DoesNotContain(ui.Frame.Commands, command => command is ClearCommand);
        Assert.Equal(2, log.Errors.Count(entry => entry.Exception is InvalidOperationException { Message: "half drawn" }));
    }

    [Fact]
    public void A_canvas_group_multiplies_alpha_down_its_subtree()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Add<Image>("Panel", ui.Canvas.Transform, 0, 0, 100, 100);
        panel.Color = new Color(1, 1, 1, 0.5f);
        // The panel ends at 0.25 from its colour alpha of 0.5 times its group's 0.5.
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var child = UIFixture.Add<Image>("Child", panel.Transform, 0, 0, 10, 10);
        // The child also ends at 0.25, but from the two groups, 0.5 times 0.5. If the panel's
        // colour alpha were passed down as well, it would be 0.125.
        child.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        ui.Host.Step();

        var alphas = Overlay(ui).Commands.OfType<DrawMeshCommand>().Select(mesh => mesh.Vertices[0].Color.A).ToArray();
        Assert.Equal([0.25f, 0.25f], alphas);
    }

    [Fact]
    public void A_rect_clip_wraps_its_subtree_in_a_scissor_intersected_with_the_enclosing_one()
    {
        using var ui = new UIFixture();
        var outer = UIFixture.Add<RectClip>("Outer", ui.Canvas.Transform, 100, 100, 200, 200);
        // Positions are relative to the parent, so this clip runs from 250 to 450 on both axes.
        // The outer one ends at 300, which leaves an area of 50 by 50 starting at 250.
        var inner = UIFixture.Add<RectClip>("Inner", outer.Transform, 150, 150, 200, 200);
        UIFixture.Add<Image>("Clipped", inner.Transform, 0, 0, 50, 50);

        ui.Host.Step();

        var scissors = Overlay(ui).Commands.Where(command => command is PushScissorCommand or PopScissorCommand).ToList();
        // Two pushes and then two pops: the inner clip is nested in the outer one, and each push
        // needs its pop or the clip would reach graphics outside the subtree.
        Assert.Equal(4, scissors.Count);
        Assert.Equal(new PixelRect(100, 100, 200, 200), Assert.IsType<PushScissorCommand>(scissors[0]).Area);
        Assert.Equal(new PixelRect(250, 250, 50, 50), Assert.IsType<PushScissorCommand>(scissors[1]).Area);
        Assert.IsType<PopScissorCommand>(scissors[2]);
    }

    [Fact]
    public void The_root_canvas_is_scaled_from_the_design_size_to_the_screen()
    {
        using var ui = new UIFixture(1280, 720);
        ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        var full = UIFixture.Add<Image>("Full", ui.Canvas.Transform, 0, 0, 1920, 1080);
        var corner = UIFixture.Add<Image>("Corner", ui.Canvas.Transform, 960, 540, 960, 540);

        ui.Host.Step();

        // 1280 / 1920 and 720 / 1080 are both 2/3. The canvas keeps its size of 1920 by 1080 units
        // and only the drawn vertices shrink, so Corner's start at (960, 540) becomes (640, 360).
        Assert.Equal(2f / 3, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1920, 1080), ((RectTransform)ui.Canvas.Transform).Rect.Size);
        var meshes = Overlay(ui).Commands.OfType<DrawMeshCommand>().ToList();
        AssertBounds(meshes[0], new Vector2(0, 0), new Vector2(1280, 720));
        AssertBounds(meshes[1], new Vector2(640, 360), new Vector2(1280, 720));
        Assert.NotNull(full);
        Assert.NotNull(corner);
    }

    [Fact]
    public void A_camera_space_canvas_fills_the_view_of_its_camera()
    {
        using var ui = new UIFixture(1280, 720);
        ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        // Both rounds use the same canvas, so it must also refit when it is handed from an
        // orthographic camera to a perspective one.
        foreach (var orthographic in new[] { true, false })
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Orthographic = orthographic;
            camera.Transform.Position = new Vector3(3, 4, -10);
            // Moved and turned so that the bounds only come out right if the canvas follows the
            // pose of its camera.
            camera.Transform.Rotation = Rotations.Euler(new Vector3(0, 30, 0));
            ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            ui.Canvas.WorldCamera = camera;
            ui.Canvas.PlaneDistance = 0.4f;
            UIFixture.Add<Image>("Full", ui.Canvas.Transform, 0, 0, 1920, 1080);

            ui.Host.Step();

            var pass = Assert.Single(ui.Frame.Passes, p => p.Camera == camera);
            // The image from the first round is still on the canvas in the second, so the last
            // mesh is the one just added.
            AssertBounds(pass.Commands.OfType<DrawMeshCommand>().Last(), Vector2.Zero, new Vector2(1280, 720));
            // Keeps the old camera from drawing in the next round, when the canvas belongs to
            // another one.
            camera.Enabled = false;
        }
    }

    [Fact]
    public void A_sliced_image_draws_nine_parts_with_borders_in_canvas_units()
    {
        using var ui = new UIFixture();
        var texture = new Gantry.Engine.Assets.Textures.Texture(30, 30, "frame");
        var image = UIFixture.Add<Image>("Frame", ui.Canvas.Transform, 100, 100, 300, 200);
        image.Sprite = Gantry.Engine.Assets.Textures.Sprite.FromTexture(texture, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;

        ui.Host.Step();

        var mesh = Overlay(ui).Commands.OfType<DrawMeshCommand>().Single();
        Assert.Equal(MeshKind.SlicedImage, mesh.Kind);
        Assert.Same(texture, mesh.Texture);
        // Nine parts of two triangles with three indices each, 54 in all; Triangles counts
        // indices, not triangles.
        Assert.Equal(9 * 6, mesh.Triangles.Count);
        // The inner corner of the top left border lies 10 units in from (100, 100). In the 30
        // pixel texture, 10 pixels are a third, and V runs upwards while screen Y runs down, so V
        // is 1 - 1/3 = 2/3.
        Assert.Contains(mesh.Vertices, v => v.Position == new Vector2(110, 110) && Vector2.Distance(v.Uv, new Vector2(1f / 3, 2f / 3)) < 1e-5f);
        AssertBounds(mesh, new Vector2(100, 100), new Vector2(400, 300));
    }

    // Adds a batch, then fails before it is done.
    private sealed class ThrowingProvider : IDrawWorkProvider
    {
        public void CollectBatches(Camera? camera, List<DrawBatch> batches)
        {
            batches.Add(new DrawBatch(0, 0, [new ClearCommand(new PixelRect(0, 0, 1, 1), null)]));
            throw new InvalidOperationException("half drawn");
        }
    }

    private static Camera NewCamera(string name, float depth, CameraClearFlags clear)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.ClearFlags = clear;
        return camera;
    }

    private static void AssertBounds(DrawMeshCommand mesh, Vector2 min, Vector2 max)
    {
        // Takes the extremes over the vertices, so their order does not matter, and compares to
        // one decimal place to absorb rounding from scaling and projection.
        Assert.Equal(min.X, mesh.Vertices.Min(v => v.Position.X), 1);
        Assert.Equal(min.Y, mesh.Vertices.Min(v => v.Position.Y), 1);
        Assert.Equal(max.X, mesh.Vertices.Max(v => v.Position.X), 1);
        Assert.Equal(max.Y, mesh.Vertices.Max(v => v.Position.Y), 1);
    }
}
