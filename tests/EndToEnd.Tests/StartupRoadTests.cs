/*
 * Checks start-up from outside: each test runs the desktop program to its end and reads its exit
 * code, log, output or screenshot. The patching tests first publish two versions of the sample,
 * run the older package and let it find the newer one on the test server. The others use an
 * unpatched package, or only a bad command line. Every run has its own data folder, so nothing
 * installed or saved by one start affects another.
 */
using System.Text.RegularExpressions;
using Gantry.Patch;
using Gantry.Tests.Startup;
using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>What a newcomer meets on the first start: the start-up screens' language, the splash, and the log.</summary>
public sealed partial class StartupRoadTests : PatchServerTest
{
    // The download question's text line inside the box (window pixels from the top-left corner).
    private static readonly (int Left, int Top, int Right, int Bottom) QuestionText = (320, 260, 960, 320);

    public StartupRoadTests()
        : base("road")
    {
    }

    /// <summary>
    /// Both runs use one package and differ only in locale, so a difference in the text area comes
    /// from the language chosen. The log proves the choice and the pixels prove that it reached the
    /// screen.
    /// </summary>
    [DisplayFact]
    public void The_download_question_is_in_english_on_an_english_system_and_in_chinese_otherwise()
    {
        var package = PublishBoth();
        var english = AskedQuestion(package, "en_US.UTF-8");
        var chinese = AskedQuestion(package, "zh_CN.UTF-8");

        Assert.Contains("Patch texts: eng (the system language en-US)", english.Log);
        Assert.Contains("Patch texts: chs", chinese.Log);
        var differing = 0;
        for (var y = QuestionText.Top; y < QuestionText.Bottom; y++)
        for (var x = QuestionText.Left; x < QuestionText.Right; x++)
        {
            if (Screenshots.PixelAt(english.Shot, x, y) != Screenshots.PixelAt(chinese.Shot, x, y)) differing++;
        }
        // The area is 640 by 60, or 38,400 pixels, so 500 is a little over one percent: enough to
        // rule out stray differences while allowing for thin glyphs.
        Assert.True(differing > 500, $"the question's text looks the same in both languages ({differing} pixels differ)");
        // Brightness here is a pixel's weakest channel, so a value over 200 needs near-white text;
        // a saturated colour would not pass.
        Assert.True(Screenshots.BrightestIn(english.Shot, QuestionText.Left, QuestionText.Top, QuestionText.Right, QuestionText.Bottom) > 200, "no text in the box");
    }

    /// <summary>
    /// The refusal must come from reading the arguments, with exit code 2 and not the 3 of a failed
    /// start-up. An empty code must also be refused, but only the usage text is required of it.
    /// </summary>
    [Theory]
    [InlineData("--lang", "xx")]
    [InlineData("--lang", "")]
    public void An_unknown_language_is_refused_with_the_list_of_languages(string option, string code)
    {
        var (exitCode, output) = DesktopProcess.Run(option, code, "--headless", "--frames", "1");

        Assert.Equal(2, exitCode);
        Assert.Contains("Usage:", output);
        if (code.Length > 0) Assert.Contains("needs one of eng, chs, cht", output);
    }

    [DisplayFact]
    public void The_splash_stays_on_screen_for_its_durations_worth_of_frames()
    {
        var package = DemoSample.Build(Path.Combine(Folder, "offline"));
        var log = Path.Combine(Folder, "splash.log");

        var (exitCode, output) = DesktopProcess.Run("--frames", "240", "--package", package, "--data", Path.Combine(Folder, "data"), "--log", log);

        Assert.True(exitCode == 0, output);
        var splash = SplashLine().Match(File.ReadAllText(log));
        Assert.True(splash.Success, "the log has no splash line");
        // The log gives the first and last frame, and the difference is what counts: frames 10 to
        // 40 make 30 and just pass. The seconds are checked as well, so neither a burst of quick
        // frames nor a few slow ones is enough.
        var frames = int.Parse(splash.Groups["last"].Value) - int.Parse(splash.Groups["first"].Value);
        Assert.True(frames >= 30, $"the splash of 0.5 s was on screen for {frames} frames");
        Assert.True(double.Parse(splash.Groups["seconds"].Value, System.Globalization.CultureInfo.InvariantCulture) >= 0.5, splash.Value);
    }

    [DisplayFact]
    public void A_patching_start_logs_the_patch_road_and_no_stack_trace_below_error_level()
    {
        var package = PublishBoth();
        var data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);
        // The download size preference is written before the start and set well above the patch's
        // size. No input is sent during the run, so a download question would leave it stuck short
        // of the game entry.
        File.WriteAllText(Path.Combine(data, "playerprefs.json"), $$"""{ "{{PatchSetting.PatchAutoDownloadSizeWIFIKey}}": 100000000 }""");
        var log = Path.Combine(Folder, "patch.log");

        var (exitCode, output) = DesktopProcess.Run("--frames", "900", "--package", package, "--data", data, "--log", log);

        Assert.True(exitCode == 0, output);
        var lines = File.ReadAllLines(log);
        foreach (var expected in new[] { "Patch: the package has version 1, the server 2", "bytes to fetch for version 2", "files fetched and verified", "version 2 is installed", "Start-up: GameEntry.OnGameStart called" })
            Assert.Contains(lines, line => line.Contains(expected, StringComparison.Ordinal));
        AssertTracesOnlyOnErrors(lines);
        // Each line that is not an indented continuation must carry exactly one time of day; a
        // line with none, or with two from double stamping, fails.
        Assert.All(lines.Where(line => !line.StartsWith("   ", StringComparison.Ordinal)), line => Assert.Single(TimeOfDay().Matches(line)));
    }

    /// <summary>
    /// The settings do name the live test server, so a count of zero attempts shows that the
    /// program chose not to ask, not that it had no address to ask.
    /// </summary>
    [Fact]
    public void An_offline_start_asks_no_server()
    {
        var package = DemoSample.Build(Path.Combine(Folder, "offline"), new Dictionary<string, string?> { ["build.json"] = DemoSample.SettingsWithServer(ServerUrl) });
        var log = Path.Combine(Folder, "offline.log");

        var (exitCode, output) = DesktopProcess.Run("--headless", "--frames", "300", "--package", package, "--data", Path.Combine(Folder, "data"), "--log", log);

        Assert.True(exitCode == 0, output);
        Assert.Equal(0, Faults.Attempts);
        Assert.Contains("no patch server is asked", File.ReadAllText(log));
        AssertTracesOnlyOnErrors(File.ReadAllLines(log));
    }

    // A trace's lines ("   at ...") follow the line they belong to.
    private static void AssertTracesOnlyOnErrors(string[] lines)
    {
        // Holds the latest line that is not part of a trace, so all lines of a long trace are
        // judged by the message above them. A trace at the very top of the log has no owner and
        // fails too.
        var owner = "";
        foreach (var line in lines)
        {
            if (!line.StartsWith("   at ", StringComparison.Ordinal)) owner = line;
            else Assert.True(owner.Contains("[Error]", StringComparison.Ordinal), "a trace below error level follows: " + owner);
        }
    }

    /// <summary>
    /// Runs the program under a locale until its frames end and returns the final screenshot with
    /// the log. Exit code 3 is the expected result, as the unanswered question keeps start-up from
    /// reaching the game.
    /// </summary>
    private (ImageResult Shot, string Log) AskedQuestion(string package, string locale)
    {
        var shot = Path.Combine(Folder, locale + ".png");
        var log = Path.Combine(Folder, locale + ".log");
        // LC_ALL and LC_MESSAGES take precedence over LANG, so they are blanked to keep the test
        // machine's own settings from deciding the language.
        var environment = new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };
        // The question waits for an answer, so the last of the frames shows it; the run never reaches the game.
        var (exitCode, output) = DesktopProcess.RunWith(environment, "--frames", "600", "--screenshot", shot, "--package", package, "--data", Path.Combine(Folder, "data-" + locale), "--log", log);
        Assert.True(exitCode == 3, $"exit code {exitCode}: {output}");
        return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha), File.ReadAllText(log));
    }

    /// <summary>
    /// Builds version 1 as the package to run and publishes version 2 to the served folder. The
    /// second build swaps one image reference in the main window's prefab, so the versions differ
    /// in content and there is something to fetch.
    /// </summary>
    private string PublishBoth()
    {
        var prefab = File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "assets", "ui", "demo", "mainwindow.prefab"));
        var package = DemoSample.Build(Path.Combine(Folder, "v1"), new Dictionary<string, string?> { ["build.json"] = PatchedSample.Settings(ServerUrl, 1) });
        DemoSample.Build(Path.Combine(Folder, "v2"), new Dictionary<string, string?>
        {
            ["build.json"] = PatchedSample.Settings(ServerUrl, 2),
            ["assets/ui/demo/mainwindow.prefab"] = prefab.Replace("ui/common/quartered.png", "ui/common/panel.png", StringComparison.Ordinal),
        }, Served);
        return package;
    }

    /// <summary>
    /// Must follow the wording of the program's splash message; the named groups are what the
    /// splash test parses.
    /// </summary>
    [GeneratedRegex(@"Splash: on screen from frame (?<first>\d+) to frame (?<last>\d+) \((?<seconds>[0-9.]+) s\)")]
    private static partial Regex SplashLine();

    [GeneratedRegex(@"\d\d:\d\d:\d\d\.\d{3}")]
    private static partial Regex TimeOfDay();
}
