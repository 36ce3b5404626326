using Gantry.Startup;
using Gantry.Tests.Startup;
using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>The desktop program running the sample game from its package folder, headless and in a window.</summary>
public sealed class DesktopRunTests : IDisposable
{
    // Window pixels (from the top-left corner) of the sample's buttons in a 1280x720 window.
    private const string OpenButton = "1093,333";
    private const string CloseButton = "640,507";
    private const string GalleryButton = "1093,473";

    private static readonly (int R, int G, int B) Background = (26, 31, 41);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private readonly string package;

    public DesktopRunTests() => package = DemoSample.Build(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Data => Path.Combine(folder, "data");

    [Fact]
    public void Headless_the_sample_reaches_the_game_entry_opens_and_closes_the_second_window_and_stops_once()
    {
        var log = Path.Combine(folder, "run.log");
        var (exitCode, output) = DesktopProcess.Run("--headless", "--frames", "2400", "--package", package, "--data", Data, "--log", log,
            "--click", "1500:" + OpenButton, "--click", "1800:" + CloseButton);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        var lines = File.ReadAllLines(log);
        string[] inOrder =
        [
            "Demo: OnLuaInit", "Demo: GameEntry.OnGameStart luaCode=nil", "Demo: main window 3 open", Steward.GameStartedMessage,
            "Demo: info window 4 open", "Demo: info window 4 closed", "Demo: GameEntry.OnGameStop", Steward.GameStoppedMessage,
        ];
        var positions = inOrder.Select(text => Array.FindIndex(lines, line => line.Contains(text, StringComparison.Ordinal))).ToArray();
        Assert.True(positions.All(p => p >= 0), "missing lines: " + string.Join(", ", inOrder.Where((_, i) => positions[i] < 0)) + "\n" + string.Join("\n", lines));
        Assert.True(positions.Zip(positions.Skip(1)).All(pair => pair.First < pair.Second), string.Join("\n", lines));
        Assert.Single(lines, line => line.Contains("GameEntry.OnGameStop", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
        var storage = Path.Combine(Data, "bundles", "android");
        Assert.True(File.Exists(Path.Combine(storage, "patch_info_full")) && File.Exists(Path.Combine(storage, "patch_version")));
    }

    [DisplayFact]
    public void The_window_shows_the_sample_main_window_in_its_known_colours_at_known_places()
    {
        var image = Screenshot(frames: 240);

        AssertColour(image, 173, 267, (230, 30, 30), "top-left quarter of the picture");
        AssertColour(image, 306, 267, (30, 200, 30), "top-right quarter");
        AssertColour(image, 173, 400, (30, 60, 230), "bottom-left quarter");
        AssertColour(image, 306, 400, (240, 220, 20), "bottom-right quarter");
        AssertColour(image, 512, 330, (255, 140, 0), "sliced panel's left edge");
        AssertColour(image, 707, 204, (255, 140, 0), "sliced panel's top edge");
        AssertColour(image, 707, 333, (0, 128, 128), "sliced panel's centre");
        AssertColour(image, 990, 300, (50, 100, 200), "button face");
        AssertColour(image, 640, 650, Background, "empty background");
        Assert.True(BrightestIn(image, 420, 60, 860, 130) > 200, "the title is drawn");
    }

    [DisplayFact]
    public void A_click_on_the_button_opens_the_second_window_over_the_first()
    {
        var image = Screenshot(frames: 300, "--click", "200:" + OpenButton);

        AssertColour(image, 300, 160, (40, 44, 56), "the second window's box");
        AssertColour(image, 540, 480, (170, 50, 50), "its close button");
        AssertColour(image, 640, 650, Shaded(Background), "the first window, shaded");
        Assert.True(BrightestIn(image, 400, 210, 880, 270) > 200, "the Chinese line is drawn");
        Assert.True(BrightestIn(image, 400, 310, 880, 370) > 200, "the English line is drawn");
    }

    [DisplayFact]
    public void The_gallery_masks_page_clips_cuts_slices_and_grays_as_drawn()
    {
        var image = Screenshot(frames: 300, "--click", "200:" + GalleryButton);
        var page = (128, 128, 128);

        AssertColour(image, 590, 410, (0, 255, 0), "the nested mask's child inside both masks");
        AssertColour(image, 690, 310, page, "its child inside the inner mask only");
        AssertColour(image, 490, 510, (51, 51, 51), "the outer mask's own graphic outside the inner mask");
        AssertColour(image, 793, 460, page, "the hole of the inverted soft mask");
        AssertColour(image, 713, 540, (0, 0, 255), "the soft-masked image around the hole");
        foreach (var (left, top, right, bottom, frame) in new[] { (133, 480, 213, 560, "small"), (133, 253, 400, 453, "large") })
        {
            AssertColour(image, left + 2, bottom - 2, (255, 140, 0), $"the {frame} frame's corner");
            AssertColour(image, right - 2, top + 2, (255, 140, 0), $"the {frame} frame's opposite corner");
            AssertColour(image, left + 9, bottom - 9, (0, 128, 128), $"the {frame} frame just inside its corner");
            AssertColour(image, (left + right) / 2, (top + bottom) / 2, (0, 128, 128), $"the {frame} frame's centre");
        }
        var (r, g, b) = PixelAt(image, 1000, 493);
        Assert.True(Math.Abs(r - g) <= 1 && Math.Abs(g - b) <= 1 && r is > 140 and < 175, $"the grayed image: ({r}, {g}, {b})");
        AssertColour(image, 573, 213, (255, 255, 0), "the line");
    }

    private ImageResult Screenshot(int frames, params string[] extra)
    {
        var shot = Path.Combine(folder, "shot.png");
        var (exitCode, output) = DesktopProcess.Run(["--frames", frames.ToString(), "--screenshot", shot, "--package", package, "--data", Data, .. extra]);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return image;
    }

    [Fact]
    public void A_bad_option_exits_with_code_2_and_the_usage()
    {
        var (exitCode, output) = DesktopProcess.Run("--click", "soon");

        Assert.Equal(2, exitCode);
        Assert.Contains("--click", output);
        Assert.Contains("Usage:", output);
    }

    [Fact]
    public void Help_describes_every_option_and_exits_0()
    {
        var (exitCode, output) = DesktopProcess.Run("--help");

        Assert.Equal(0, exitCode);
        string[] options = ["--package", "--data", "--size", "--frames", "--screenshot", "--headless", "--log", "--click", "--version"];
        Assert.All(options, option => Assert.Contains(option, output));
    }

    private static (int, int, int) Shaded((int R, int G, int B) colour) => ((int)(colour.R * 0.4), (int)(colour.G * 0.4), (int)(colour.B * 0.4));

    /// <summary>Checks the pixel at a window point (from the top-left corner), allowing for filtering.</summary>
    private static void AssertColour(ImageResult image, int x, int y, (int R, int G, int B) expected, string what)
    {
        var (r, g, b) = PixelAt(image, x, y);
        var close = Math.Abs(r - expected.R) <= 12 && Math.Abs(g - expected.G) <= 12 && Math.Abs(b - expected.B) <= 12;
        Assert.True(close, $"{what}: expected {expected}, found ({r}, {g}, {b}) at ({x}, {y})");
    }

    private static int BrightestIn(ImageResult image, int left, int top, int right, int bottom)
    {
        var brightest = 0;
        for (var y = top; y < bottom; y += 2)
        for (var x = left; x < right; x += 2)
        {
            var (r, g, b) = PixelAt(image, x, y);
            brightest = Math.Max(brightest, Math.Min(r, Math.Min(g, b)));
        }
        return brightest;
    }

    private static (int R, int G, int B) PixelAt(ImageResult image, int x, int y)
    {
        var offset = (Math.Clamp(y, 0, image.Height - 1) * image.Width + Math.Clamp(x, 0, image.Width - 1)) * 4;
        return (image.Data[offset], image.Data[offset + 1], image.Data[offset + 2]);
    }
}
