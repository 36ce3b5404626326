/*
 * Starts the built desktop program as a separate process for each test and judges it from outside,
 * by exit code, console output, log file and screenshot pixels. A test first gets its own
 * temporary folder with a freshly built sample package, and that folder also takes the data, logs
 * and images of its runs. Headless tests check the order of log lines after the process has ended,
 * while window tests compare pixels at fixed points of a 1280x720 picture. Moving anything in the
 * sample's layout therefore means changing the coordinates and colours here too.
 */
using Gantry.Desktop;
using Gantry.Startup;
using Gantry.Tests.Startup;
using StbImageSharp;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The desktop program running the sample game from its package folder, headless and in a window.</summary>
public sealed class DesktopRunTests : IDisposable
{
    // Window pixels (from the top-left corner) of the sample's buttons in a 1280x720 window.
    private const string OpenButton = "1093,333";
    /// <summary>
    /// Lies in the second window, so a click here only makes sense after one on OpenButton.
    /// </summary>
    private const string CloseButton = "640,507";

    private static readonly (int R, int G, int B) Background = (26, 31, 41);

    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a folder. The initialiser
    /// runs before the constructor body, which needs the folder to build into.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private readonly string package;

    public DesktopRunTests() => package = DemoSample.Build(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Data => Path.Combine(folder, "data");

    [Fact]
    public void Headless_the_sample_reaches_the_game_entry_opens_and_closes_the_second_window_and_stops_once()
    {
        var log = Path.Combine(folder, "run.log");
        // Clicks are written as frame:x,y, so the first is 1500:1093,333. The second window has
        // 300 frames to open before the click that closes it, and 600 more remain before the run
        // ends.
        var (exitCode, output) = DesktopProcess.Run("--headless", "--frames", "2400", "--package", package, "--data", Data, "--log", log,
            "--click", "1500:" + OpenButton, "--click", "1800:" + CloseButton);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        var lines = File.ReadAllLines(log);
        string[] inOrder =
        [
            "Demo: OnLuaInit", "Demo: GameEntry.OnGameStart luaCode=nil", "Demo: main window 3 open", Steward.GameStartedMessage,
            "Demo: info window 4 open", "Demo: info window 4 closed", "Demo: GameEntry.OnGameStop", Steward.GameStoppedMessage,
        ];
        // Takes the index of the first log line containing each text, or -1 when there is none.
        var positions = inOrder.Select(text => Array.FindIndex(lines, line => line.Contains(text, StringComparison.Ordinal))).ToArray();
        // Must come before the order check: a missing first text has index -1, which would pass
        // there as earlier than everything.
        Assert.True(positions.All(p => p >= 0), "missing lines: " + string.Join(", ", inOrder.Where((_, i) => positions[i] < 0)) + "\n" + string.Join("\n", lines));
        // Pairs each index with the next, seven pairs for eight texts. The comparison is strict,
        // so two texts found on the same line fail.
        Assert.True(positions.Zip(positions.Skip(1)).All(pair => pair.First < pair.Second), string.Join("\n", lines));
        // The search above sees only the first match, so a second stop needs this check of its
        // own.
        Assert.Single(lines, line => line.Contains("GameEntry.OnGameStop", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
        var storage = Path.Combine(Data, "bundles", "android");
        Assert.True(File.Exists(Path.Combine(storage, "patch_info_full")) && File.Exists(Path.Combine(storage, "patch_version")));
    }

    [Fact]
    public void Headless_the_sample_reaches_the_game_entry_when_every_method_is_compiled_fully_optimised_at_once()
    {
        // Fully optimised code binds native imports while a method is compiled, before it runs; the
        // frames are many because compiling everything at once slows the start-up in real time.
        var log = Path.Combine(folder, "optimised.log");
        // The variable is set for the child process only; the test's own runtime keeps its
        // settings.
        var (exitCode, output) = DesktopProcess.RunWith(new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" },
            "--headless", "--frames", "12000", "--package", package, "--data", Data, "--log", log);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        Assert.Contains(File.ReadAllLines(log), line => line.Contains("Demo: GameEntry.OnGameStart", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_window_run_sent_SIGTERM_stops_the_game_tears_it_down_and_exits_0()
    {
        var log = Path.Combine(folder, "term.log");
        // If the wait or an assertion throws, disposal kills the program before the folder it
        // writes to is deleted.
        using var desktop = DesktopProcess.Start("--package", package, "--data", Data, "--log", log);
        // The signal has to wait for the game to start, since the lines checked below come from
        // stopping a running game.
        new RunLog(desktop, log).WaitForLine(Steward.GameStartedMessage);

        var (exitCode, output) = desktop.Stop();

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        var lines = File.ReadAllLines(log);
        var stop = Array.FindIndex(lines, line => line.Contains("Demo: GameEntry.OnGameStop", StringComparison.Ordinal));
        // A missing stop line would be -1 and any later match would exceed it, hence the test for
        // zero or more first.
        Assert.True(stop >= 0 && Array.FindIndex(lines, line => line.Contains(Steward.GameStoppedMessage, StringComparison.Ordinal)) > stop, string.Join("\n", lines));
    }

    [DisplayFact]
    public void The_window_shows_the_sample_main_window_in_its_known_colours_at_known_places()
    {
        var image = Screenshot(frames: 240);

        // The four quarters differ in colour, so a mirrored or upside-down picture fails.
        AssertColour(image, 173, 267, (230, 30, 30), "top-left quarter of the picture");
        AssertColour(image, 306, 267, (30, 200, 30), "top-right quarter");
        AssertColour(image, 173, 400, (30, 60, 230), "bottom-left quarter");
        AssertColour(image, 306, 400, (240, 220, 20), "bottom-right quarter");
        AssertColour(image, 512, 330, (255, 140, 0), "sliced panel's left edge");
        AssertColour(image, 707, 204, (255, 140, 0), "sliced panel's top edge");
        AssertColour(image, 707, 333, (0, 128, 128), "sliced panel's centre");
        AssertColour(image, 990, 300, (50, 100, 200), "button face");
        AssertColour(image, 640, 650, Background, "empty background");
        // Looks for a bright pixel in an area rather than at one point, as glyph edges are no firm
        // target. No channel of the bare background exceeds 41.
        Assert.True(BrightestIn(image, 420, 60, 860, 130) > 200, "the title is drawn");
    }

    [DisplayFact]
    public void The_picture_left_off_screen_by_its_template_is_at_its_place_once_its_half_second_slide_is_over()
    {
        var log = Path.Combine(folder, "slide.log");
        var image = Screenshot(frames: 240, "--log", log);

        AssertColour(image, 173, 267, (230, 30, 30), "top-left quarter of the picture at its place");
        AssertColour(image, 306, 400, (240, 220, 20), "bottom-right quarter at its place");
        // Fails if the picture is still covering the place it slid from.
        AssertColour(image, 40, 300, Background, "left of the picture, where the slide began");
        Assert.Contains(File.ReadAllLines(log), line => line.Contains("Demo: picture in place", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_click_on_the_button_opens_the_second_window_over_the_first()
    {
        // The shot comes 100 frames after the click, leaving the window time to open.
        var image = Screenshot(frames: 300, "--click", "200:" + OpenButton);

        AssertColour(image, 300, 160, (40, 44, 56), "the second window's box");
        AssertColour(image, 540, 480, (170, 50, 50), "its close button");
        // The same point is plain Background in the main window test; here it must be (10, 12,
        // 16).
        AssertColour(image, 640, 650, Shaded(Background), "the first window, shaded");
        Assert.True(BrightestIn(image, 400, 210, 880, 270) > 200, "the Chinese line is drawn");
        Assert.True(BrightestIn(image, 400, 310, 880, 370) > 200, "the English line is drawn");
    }

    private ImageResult Screenshot(int frames, params string[] extra) => Screenshots.Take(package, Data, Path.Combine(folder, "shot.png"), frames, extra);

    [DisplayFact]
    public void A_screenshot_that_cannot_be_saved_ends_the_run_with_code_1_and_says_why()
    {
        // A directory already stands at the screenshot path, so no image file can be written
        // there.
        var (exitCode, output) = DesktopProcess.Run("--frames", "2", "--screenshot", folder, "--package", package, "--data", Data);

        Assert.True(exitCode == DesktopHost.ScreenshotFailedExitCode, $"exit code {exitCode}: {output}");
        Assert.Contains($"The screenshot could not be saved to {folder}", output);
    }

    [Fact]
    public void A_bad_option_exits_with_code_2_and_the_usage()
    {
        // The text has no frame or coordinates, and no package is given because the run should end
        // at its options.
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
        // Kept by hand: a new option is checked only once it is added here.
        string[] options = ["--package", "--data", "--size", "--frames", "--screenshot", "--headless", "--log", "--click", "--version"];
        Assert.All(options, option => Assert.Contains(option, output));
    }

    /// <summary>
    /// Casting drops the fraction, so 26, 31 and 41 become 10.4, 12.4 and 16.4, then 10, 12 and 16.
    /// </summary>
    private static (int, int, int) Shaded((int R, int G, int B) colour) => ((int)(colour.R * 0.4), (int)(colour.G * 0.4), (int)(colour.B * 0.4));
}
