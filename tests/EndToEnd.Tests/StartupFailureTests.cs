using Gantry.Startup;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>A start-up that cannot reach the game entry ends with exit code 3 and says why in the log, whatever the step.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-startup-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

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

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_start_up_that_cannot_reach_the_game_entry_exits_with_code_3_and_logs_the_cause(string damage, Action<string, string> apply, string cause)
    {
        var package = DemoSample.Build(Path.Combine(folder, "build"));
        var documents = Path.Combine(folder, "data");
        apply(Storage(package), documents);
        var log = Path.Combine(folder, "run.log");

        var (exitCode, output) = DesktopProcess.Run("--headless", "--frames", "300", "--package", package, "--data", documents, "--log", log);

        Assert.True(exitCode == Steward.StartupFailedExitCode, $"{damage}: exit code {exitCode}: {output}");
        var text = File.ReadAllText(log);
        Assert.Contains(cause, text);
        Assert.DoesNotContain(Steward.GameStartedMessage, text);
    }
}
