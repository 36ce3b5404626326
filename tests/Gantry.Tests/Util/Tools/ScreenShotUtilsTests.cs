/*
 * Checks which cameras end up in a screenshot, how the PNG files are named and what state a
 * capture puts back. The constructor sets a 64 x 32 screen and adds a red camera at depth 0 and a
 * green one at depth 1, so the colour of the saved pixels shows which camera drew last. Tests read
 * the files back from ScreenShotUtils.PhotoFolder.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Util.Tools;

namespace Gantry.Tests.Util.Tools;

/// <summary>
/// Headless, a camera's picture is its clear colour: enough to tell which cameras were drawn and
/// in which order. The window test draws real content.
/// </summary>
public sealed class ScreenShotUtilsTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    private readonly HeadlessHost host = new();

    public ScreenShotUtilsTests()
    {
        RenderingSystem.For(host.Loop).SetScreenSize(64, 32);
        ClearingCamera("_MainCamera", Red, depth: 0);
        ClearingCamera("_UICamera", Green, depth: 1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An empty list gives the main camera's picture. Depth decides the order, not the list, so
    /// green wins even where _MainCamera is named after _UICamera; blank and repeated names do no
    /// harm. An unknown name leaves opaque black.
    /// </summary>
    [Theory]
    [InlineData("", 255, 0, 0)]
    [InlineData("_MainCamera", 255, 0, 0)]
    [InlineData("_MainCamera,_UICamera", 0, 255, 0)]
    [InlineData("_UICamera,,_MainCamera,_UICamera", 0, 255, 0)]
    [InlineData("Nobody", 0, 0, 0)]
    public void The_named_cameras_draw_in_the_engines_order_into_an_opaque_screen_sized_png(string cameras, byte r, byte g, byte b)
    {
        ScreenShotUtils.CaptureAndSaveImageByCamera(cameras);

        // Assert.Single relies on the folder holding no earlier picture.
        var saved = Texture.FromPng(File.ReadAllBytes(Assert.Single(Directory.GetFiles(ScreenShotUtils.PhotoFolder, "*.png"))));
        Assert.Equal((64, 32), (saved.Width, saved.Height));
        Assert.Equal(new byte[] { r, g, b, 255 }, saved.Pixels[..4]);
        Assert.All(saved.Pixels.Chunk(4), pixel => Assert.Equal(saved.Pixels[..4], pixel));
    }

    [Fact]
    public void Two_screenshots_in_the_same_moment_both_survive()
    {
        using var lua = new Gantry.Lua.LuaState();
        lua.RegisterAllBindings();
        lua.DoString("for _ = 1, 3 do ScreenShotUtils.CaptureAndSaveImageByCamera('') end");

        var names = Directory.GetFiles(ScreenShotUtils.PhotoFolder).Select(Path.GetFileName).ToList();
        Assert.Equal(3, names.Distinct().Count());
        // Names are 17 digits, with a number after a dash allowed to keep captures from the same
        // moment apart.
        Assert.All(names, name => Assert.Matches(@"^\d{17}(-\d+)?\.png$", name));
    }

    [Fact]
    public void The_click_canvas_is_hidden_only_while_the_cameras_draw_and_each_camera_keeps_its_output()
    {
        var clickCanvas = new SceneObject(ScreenShotUtils.HiddenCanvasName);
        var main = Camera.AllCameras.First(camera => camera.SceneObject.Name == "_MainCamera");
        var own = new RenderTexture(8, 8, "Own");
        main.TargetTexture = own;

        // The 16 x 8 area differs from both the screen and the camera's 8 x 8 texture, so the size
        // can only come from the rectangle.
        var picture = ScreenShotUtils.CaptureByCameras([main], new Rect(0, 0, 16, 8));

        Assert.Equal((16, 8), (picture.Width, picture.Height));
        Assert.Same(own, main.TargetTexture);
        Assert.True(clickCanvas.ActiveSelf);
    }

    private static void ClearingCamera(string name, Color color, float depth)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = color;
        camera.Depth = depth;
    }
}
