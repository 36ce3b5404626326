/*
 * Checks when a still of the screen is taken, which Lua hooks run around it and what becomes of
 * the picture. The constructor installs a backend that counts screen reads and binds the widget to
 * the Lua table "shot", while its object is still inactive. Activating the object asks for a
 * capture, the host's next step carries it out, and the tests then compare the hook counts, the
 * number of reads and the image. The last test goes through a window's controller instead, to
 * refresh, save and clean a still.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Media;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>Screen stills on a 640 x 360 screen, taken for a Lua table that counts its pre and post calls, and saved through a window's controller.</summary>
public sealed class UIScreenshotImageTests : IDisposable
{
    private readonly WindowFixture fixture = new(640, 360);
    private readonly SceneObject holder = new("Still", withRect: true);
    private readonly RawImage image;
    private readonly UIScreenshotImage still;
    private readonly GreyScreenBackend screen = new();

    public UIScreenshotImageTests()
    {
        RenderingSystem.Current.Backend = screen;
        // The object stays inactive until a test activates it, so the Lua table is bound before
        // the first enable can ask for a capture.
        holder.SetActive(false);
        image = holder.AddComponent<RawImage>();
        still = holder.AddComponent<UIScreenshotImage>();
        fixture.Run("""
            pre, post = 0, 0
            shot = { onPreCapture = function(self) pre = pre + 1 end, onPostCapture = function(self, captured) post = post + 1 lastCaptured = captured end }
            """);
        still.BindLua((LuaTable)fixture.Run("return shot")[0]!, isClass: true);
        fixture.Lua.SetPath("still", still);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads the Lua globals afresh on each access, so an assertion sees the counts as they stand
    /// after the step.
    /// </summary>
    private (int Pre, int Post) Calls => (fixture.Get<int>("pre"), fixture.Get<int>("post"));

    [Fact]
    public void Two_enables_in_one_frame_make_one_capture_of_the_screens_size()
    {
        holder.SetActive(true);
        still.Enabled = false;
        Assert.False(image.Enabled);
        // The second request within the frame: each enable runs the pre hook, but both share one
        // capture, hence 2 pre calls, 1 post call and 1 screen read after the step.
        still.Enabled = true;
        Assert.Null(still.GetScreenshot());

        fixture.Host.Step();

        Assert.Equal((2, 1, 1), (Calls.Pre, Calls.Post, screen.ScreenReads));
        Assert.True(fixture.Get<bool>("lastCaptured"));
        var shot = still.GetScreenshot()!;
        Assert.Equal((640, 360), (shot.Width, shot.Height));
        Assert.Same(shot, image.Texture);
        Assert.True(image.Enabled);
    }

    [Fact]
    public void A_capture_outlives_the_objects_deactivation()
    {
        holder.SetActive(true);
        // Deactivated before the step, while the capture is still waiting. It must complete all
        // the same, post call included.
        holder.SetActive(false);

        fixture.Host.Step();

        Assert.Equal((1, 1), Calls);
        Assert.NotNull(still.GetScreenshot());
        Assert.True(image.Enabled);
    }

    [Fact]
    public void A_screen_that_cannot_be_read_back_gives_one_error_no_still_and_still_the_post_call()
    {
        // Replaces the constructor's readable screen before activation, so the capture meets a
        // backend whose screen cannot be read back.
        RenderingSystem.Current.Backend = new RecordingBackend();
        holder.SetActive(true);

        fixture.Host.Step();

        Assert.Equal((1, 1), Calls);
        Assert.Single(fixture.Errors, line => line.Contains("the screen could not be read back"));
        Assert.False(fixture.Get<bool>("lastCaptured"));
        Assert.Null(still.GetScreenshot());
        Assert.False(image.Enabled);
    }

    [Fact]
    public void A_raising_pre_capture_is_logged_takes_no_still_and_tells_the_post_call_the_capture_failed()
    {
        // Counts before raising, so one pre call is still recorded. The post hook must run too,
        // with false, and the screen must not be read at all.
        fixture.Run("shot.onPreCapture = function(self) pre = pre + 1 error('hiding failed') end");
        holder.SetActive(true);

        fixture.Host.Step();

        Assert.Equal((1, 1), Calls);
        Assert.False(fixture.Get<bool>("lastCaptured"));
        Assert.Single(fixture.Errors, line => line.Contains("onPreCapture") && line.Contains("hiding failed"));
        Assert.Null(still.GetScreenshot());
        Assert.Equal(0, screen.ScreenReads);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void A_script_saves_the_still_below_the_documents_folder_only_and_cleaning_leaves_none()
    {
        // Switched off before activation, so no still exists yet and the first save below has to
        // return false.
        still.captureOnEnable = false;
        holder.SetActive(true);
        var window = fixture.OpenWindow(UIContent.PlainWindow);
        fixture.Lua.SetPath("c", window);
        var documents = fixture.Host.Application.DocumentsFolder;
        var inside = Path.Combine(documents, "shots", "still.png");
        var outside = Path.Combine(documents, "..", "escaped.png");
        fixture.Lua.SetPath("inside", inside);
        fixture.Lua.SetPath("outside", outside);

        Assert.False(fixture.Get<bool>("c:SaveCapturedScreenshot(still, inside)"));
        fixture.Run("c:RefreshScreenshot(still)");
        fixture.Host.Step();
        // The same still is offered to both paths: the one in "shots" is written, while the one
        // that climbs out through ".." is refused with an error.
        Assert.Equal((true, false), (fixture.Get<bool>("c:SaveCapturedScreenshot(still, inside)"), fixture.Get<bool>("c:SaveCapturedScreenshot(still, outside)")));

        var saved = Texture.FromPng(File.ReadAllBytes(inside));
        Assert.Equal((640, 360), (saved.Width, saved.Height));
        Assert.False(File.Exists(outside));
        Assert.Single(fixture.Errors, line => line.Contains("SaveCapturedScreenshot") && line.Contains("not below the documents folder"));

        // Held from before the cleaning, because the widget gives out null afterwards and the
        // destroyed texture could no longer be reached through it.
        var shown = still.GetScreenshot()!;
        fixture.Run("c:CleanScreenshot(still) c:ClearCaptureMaterial(still) c:RefreshScreenshot(nil)");
        Assert.Null(still.GetScreenshot());
        Assert.True(shown.IsDestroyed);
        Assert.False(image.Enabled);
    }
}
