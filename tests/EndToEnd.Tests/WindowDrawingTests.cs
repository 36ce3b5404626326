using System.Numerics;
using Gantry.Desktop;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace EndToEnd.Tests;

/// <summary>
/// Drawing in a real window inside this test process: render textures and read-back, and a 3D
/// scene under the UI. The tests of one class run one after another, so there is one window at a time.
/// </summary>
public sealed class WindowDrawingTests
{
    [DisplayFact]
    public void A_textured_cube_seen_by_the_main_camera_shows_its_colour_under_the_ui_cameras_image()
    {
        using var window = new DesktopWindow(320, 240, "scene");
        using var backend = new RaylibBackend();
        using var host = new HeadlessHost();
        var rendering = RenderingSystem.For(host.Loop);
        rendering.Backend = backend;
        rendering.SetScreenSize(window.Width, window.Height);
        const int UILayer = 5;

        var main = new SceneObject("Main").AddComponent<Camera>();
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = new Color(0, 0, 0, 1);
        main.CullingMask = ~(1 << UILayer);
        var ui = new SceneObject("UICamera").AddComponent<Camera>();
        ui.RenderType = CameraRenderType.Overlay;
        ui.CullingMask = 1 << UILayer;
        main.AddToStack(ui);

        var texture = new Texture(2, 2, "Bricks");
        texture.SetPixels([.. Enumerable.Repeat(new Color(0.8f, 0.2f, 0.1f), 4)]);
        var material = new Material(BuiltinShaders.UIDefault, "Bricks");
        material.SetTexture("_MainTex", texture);
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0.5f, 0, 5);
        cube.Transform.Rotation = Rotations.Euler(new Vector3(20, 30, 0));
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        cube.AddComponent<MeshRenderer>().SharedMaterial = material;

        var canvas = new SceneObject("Hud", withRect: true) { Layer = UILayer }.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = ui;
        canvas.PlaneDistance = 10;
        var badge = new SceneObject("Badge", withRect: true) { Layer = UILayer };
        badge.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var rect = badge.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(40, 40);
        rect.AnchoredPosition = new Vector2(150, 100);
        badge.AddComponent<Image>().Color = new Color(0, 1, 0);

        Texture screen;
        window.BeginFrame();
        try
        {
            host.Step();
            screen = ScreenCapture.CaptureAsTexture();
        }
        finally
        {
            window.EndFrame();
        }

        var centre = main.WorldToScreenPoint(cube.Transform.Position);
        var seen = screen.GetPixel((int)centre.X + 12, (int)centre.Y + 12);
        Assert.True(Math.Abs(seen.R - 0.8f) < 0.05f && Math.Abs(seen.G - 0.2f) < 0.05f && Math.Abs(seen.B - 0.1f) < 0.05f, $"the cube at its projected centre: {seen}");
        Assert.Equal(new Color(0, 1, 0), screen.GetPixel(170, 120));
        Assert.Equal(new Color(0, 0, 0), screen.GetPixel(5, 5));
    }

    [DisplayFact]
    public void A_camera_with_a_transparent_clear_fills_its_render_texture_and_the_screen_reads_back_through_png()
    {
        using var window = new DesktopWindow(320, 240, "render targets");
        using var backend = new RaylibBackend();
        using var host = new HeadlessHost();
        var rendering = RenderingSystem.For(host.Loop);
        rendering.Backend = backend;
        rendering.SetScreenSize(window.Width, window.Height);

        var target = new RenderTexture(64, 32, "Picture");
        var camera = new SceneObject("PictureCamera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        var canvas = new SceneObject("PictureCanvas", withRect: true).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10;
        var quad = new SceneObject("Quad", withRect: true);
        quad.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var rect = quad.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(16, 8);
        rect.AnchoredPosition = new Vector2(8, 4);
        quad.AddComponent<Image>().Color = new Color(1, 0, 0);
        var screenQuad = new SceneObject("ScreenCanvas", withRect: true).AddComponent<Canvas>();
        var marker = new SceneObject("Marker", withRect: true);
        marker.Transform.SetParent(screenQuad.Transform, keepWorldPose: false);
        var markerRect = marker.RectTransform!;
        markerRect.AnchorMin = markerRect.AnchorMax = markerRect.Pivot = Vector2.Zero;
        markerRect.SizeDelta = new Vector2(40, 20);
        marker.AddComponent<Image>().Color = new Color(0, 0, 1);

        Texture picture, screen;
        window.BeginFrame();
        try
        {
            host.Step();
            picture = target.ToTexture();
            screen = ScreenCapture.CaptureAsTexture();
        }
        finally
        {
            window.EndFrame();
        }

        Assert.Equal(new Color(0, 0, 0, 0), picture.GetPixel(2, 2));
        Assert.Equal(new Color(0, 0, 0, 0), picture.GetPixel(40, 20));
        Assert.Equal(new Color(1, 0, 0, 1), picture.GetPixel(16, 8));
        Assert.Equal((320, 240), (screen.Width, screen.Height));
        Assert.Equal(new Color(0, 0, 1, 1), screen.GetPixel(10, 5));
        var file = Path.Combine(Directory.CreateTempSubdirectory("gantry-capture-").FullName, "screen.png");
        File.WriteAllBytes(file, screen.EncodeToPng());
        var again = Texture.FromPng(File.ReadAllBytes(file));
        Assert.Equal((screen.Width, screen.Height), (again.Width, again.Height));
        Assert.Equal(screen.Pixels, again.Pixels);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
