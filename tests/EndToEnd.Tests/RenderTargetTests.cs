/*
 * Draws one frame in a real window with two canvases, one rendered by a camera into a 64x32
 * texture and one straight to the screen, then checks pixels read back from both. The scene is
 * built first, a single host step draws it between the window's begin and end of frame, and both
 * pictures are taken inside that same frame. The assertions afterwards work only on those copies,
 * including a round trip of the screen through a PNG file.
 */
using System.Numerics;
using Gantry.Desktop;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace EndToEnd.Tests;

/// <summary>Render textures and read-back in a real window, inside this test process.</summary>
public sealed class RenderTargetTests
{
    // One window per process, used from the one thread that made it.
    [DisplayFact]
    public void A_camera_with_a_transparent_clear_fills_its_render_texture_and_the_screen_reads_back_through_png()
    {
        // Disposal runs in reverse order of these declarations: the host goes first, then the
        // backend, and the window last.
        using var window = new DesktopWindow(320, 240, "render targets");
        using var backend = new RaylibBackend();
        using var host = new HeadlessHost();
        var rendering = RenderingSystem.For(host.Loop);
        rendering.Backend = backend;
        // The screen size must match the window, since the capture is later expected to be
        // 320x240.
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
        // With anchors and pivot at zero, position and size are plain offsets from one corner: the
        // quad covers x 8 to 24 and y 4 to 12 of the texture.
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
            // The step draws and both read-backs follow before the frame ends; the finally block
            // closes the frame even when one of them throws.
            host.Step();
            picture = target.ToTexture();
            screen = ScreenCapture.CaptureAsTexture();
        }
        finally
        {
            window.EndFrame();
        }

        // Points (2, 2) and (40, 20) lie outside the quad and must keep the transparent clear,
        // alpha included, while (16, 8) is the quad's centre. A vertically flipped picture would
        // put the quad at y 20 to 28 and fail there.
        Assert.Equal(new Color(0, 0, 0, 0), picture.GetPixel(2, 2));
        Assert.Equal(new Color(0, 0, 0, 0), picture.GetPixel(40, 20));
        Assert.Equal(new Color(1, 0, 0, 1), picture.GetPixel(16, 8));
        Assert.Equal((320, 240), (screen.Width, screen.Height));
        Assert.Equal(new Color(0, 0, 1, 1), screen.GetPixel(10, 5));
        var file = Path.Combine(Directory.CreateTempSubdirectory("gantry-capture-").FullName, "screen.png");
        File.WriteAllBytes(file, screen.EncodeToPng());
        var again = Texture.FromPng(File.ReadAllBytes(file));
        Assert.Equal((screen.Width, screen.Height), (again.Width, again.Height));
        // PNG is lossless, so the whole pixel arrays must match, not just samples.
        Assert.Equal(screen.Pixels, again.Pixels);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
