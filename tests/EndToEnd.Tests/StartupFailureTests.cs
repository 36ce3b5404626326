/*
 * Runs the desktop program as a separate process under conditions that keep it from starting the
 * game, and checks the exit code and the reported cause. Each test builds a fresh sample package
 * in its own temporary folder, spoils the package, its settings or the environment, and then
 * starts the program with a limit on frames. The cause is looked for in the log file where one can
 * be written, and in the process output where the log or the window itself is what fails.
 */
using Gantry.Startup;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>A start-up that cannot reach the game entry ends with exit code 3 and says why in the log, whatever the step.</summary>
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a package or
    /// data folder damaged by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-startup-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The folder inside the built package that holds the version, file list, bundle map and
    /// manifest; the damage actions get this path and not the package root.
    /// </summary>
    private string Storage(string package) => Path.Combine(package, "bundles", "android");

    /// <summary>What is done to a freshly built package (and the documents folder) before the run, and the cause the log must name.</summary>
    public static TheoryData<string, Action<string, string>, string> Damages => new()
    {
        { "damaged patch version", (storage, _) => File.WriteAllText(Path.Combine(storage, "patch_version"), "garbage"), "the packaged \"patch_version\" is missing or damaged" },
        { "missing patch version", (storage, _) => File.Delete(Path.Combine(storage, "patch_version")), "the packaged \"patch_version\" is missing or damaged" },
        { "missing file list", (storage, _) => File.Delete(Path.Combine(storage, "patch_info")), "the packaged \"patch_info\" is missing or damaged" },
        { "damaged file list", (storage, _) => File.WriteAllText(Path.Combine(storage, "patch_info"), "garbage"), "the packaged \"patch_info\" is missing or damaged" },
        { "damaged bundle map", (storage, _) => File.WriteAllText(Path.Combine(storage, "bundle_pack_info"), "garbage"), "bundle_pack_info is not a JSON object" },
        { "damaged manifest", (storage, _) => File.WriteAllText(Path.Combine(storage, "android"), "garbage"), "App pre patch res not valid: the platform manifest could not be read" },
        { "empty build", (storage, _) => Directory.Delete(storage, recursive: true), "is missing or damaged" },
        { "documents folder is a file", (_, documents) => File.WriteAllText(documents, "not a folder"), "the documents folder " },
    };

    /// <summary>
    /// Each row's action runs after the build and before the start. The documents path is only a
    /// name at that point, which lets one row put a plain file where the program wants a folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_start_up_that_cannot_reach_the_game_entry_exits_with_code_3_and_logs_the_cause(string damage, Action<string, string> apply, string cause)
    {
        var package = DemoSample.Build(Path.Combine(folder, "build"));
        var documents = Path.Combine(folder, "data");
        apply(Storage(package), documents);
        var log = Path.Combine(folder, "run.log");

        // The frame limit ends the run even if a damaged package leaves start-up waiting.
        var (exitCode, output) = DesktopProcess.Run("--headless", "--frames", "300", "--package", package, "--data", documents, "--log", log);

        Assert.True(exitCode == Steward.StartupFailedExitCode, $"{damage}: exit code {exitCode}: {output}");
        var text = File.ReadAllText(log);
        Assert.Contains(cause, text);
        // The exit code alone would not show that the game never started, so the log must also
        // lack the started message.
        Assert.DoesNotContain(Steward.GameStartedMessage, text);
    }

    /// <summary>
    /// The settings point at a loopback port where no server is expected, with patching on.
    /// Headless, nobody answers the question that follows, so the run lasts until its frames are
    /// used up and must then name that question.
    /// </summary>
    [Fact]
    public void A_headless_start_left_at_a_question_by_a_dead_patch_server_ends_its_log_with_the_question_as_the_cause()
    {
        var replacements = new Dictionary<string, string?> { ["build.json"] = DemoSample.SettingsWithServer("http://127.0.0.1:1/", appPatch: true) };
        var package = DemoSample.Build(Path.Combine(folder, "build"), replacements);
        var log = Path.Combine(folder, "run.log");

        var (exitCode, output) = DesktopProcess.Run("--headless", "--frames", "3000", "--package", package, "--data", Path.Combine(folder, "data"), "--log", log);

        Assert.True(exitCode == Steward.StartupFailedExitCode, $"exit code {exitCode}: {output}");
        // Blank lines and stack trace lines are dropped so that the last entry is the last real
        // message.
        var lines = File.ReadAllLines(log).Where(line => line.Length > 0 && !line.StartsWith("   at ", StringComparison.Ordinal)).ToList();
        const string Asker = "[Warning] Patch window: ";
        var question = lines.First(line => line.Contains(Asker, StringComparison.Ordinal));
        // Cuts the line after the level tag but keeps the window's prefix: "... [Warning] Patch
        // window: Retry?" becomes "Patch window: Retry?". The final line must end with exactly
        // this text, so the first question logged must also be the last one asked.
        var asked = question[(question.IndexOf(Asker, StringComparison.Ordinal) + "[Warning] ".Length)..];
        Assert.EndsWith("Start-up did not reach the game entry before the run ended (exit code 3); the last question it asked was unanswered: " + asked, lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Both cases read the process output, because in the first the log path is an existing folder
    /// and cannot be opened as a file.
    /// </summary>
    [Theory]
    [InlineData("log file that is a folder", false, "the log file ")]
    [InlineData("no display for the window", true, "The window could not be opened: no X display can be reached")]
    public void A_run_that_cannot_open_its_log_or_its_window_exits_with_code_3_and_says_why(string problem, bool windowed, string cause)
    {
        var package = DemoSample.Build(Path.Combine(folder, "build"));
        // An empty DISPLAY hides any X server of the test machine from the child process; the
        // headless case keeps the environment as it is.
        var environment = windowed ? new Dictionary<string, string> { ["DISPLAY"] = "" } : [];
        string[] mode = windowed ? [] : ["--headless", "--log", folder];

        var (exitCode, output) = DesktopProcess.RunWith(environment, ["--frames", "30", "--package", package, "--data", Path.Combine(folder, "data"), .. mode]);

        Assert.True(exitCode == Steward.StartupFailedExitCode, $"{problem}: exit code {exitCode}: {output}");
        Assert.Contains("Start-up failed: " + cause, output);
        Assert.DoesNotContain("Unhandled exception", output);
    }
}
