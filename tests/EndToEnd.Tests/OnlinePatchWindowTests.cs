using Gantry.Patch;
using Gantry.Resource;
using Gantry.Tests.Startup;
using Gantry.Tools.Build;
using Gantry.Tools.Serve;
using StbImageSharp;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The sample updating itself in a real window from a local patch server, as ./run.sh runs it.</summary>
public sealed class OnlinePatchWindowTests : IDisposable
{
    private const string NewEntryLine = "Demo v2: GameEntry.OnGameStart";
    private const int StallMilliseconds = 6000;
    // The patch window's progress bar in a 1280x720 window (from the top-left corner) and its fill colour.
    private static readonly (int Left, int Right, int Y) ProgressBar = (110, 1170, 627);
    private static readonly (int R, int G, int B) ProgressFill = (60, 200, 110);
    // The main window's button face and the red quarter of version 1's picture.
    private static readonly (int X, int Y, int R, int G, int B) ButtonFace = (990, 300, 50, 100, 200);
    private static readonly (int X, int Y, int R, int G, int B) OldPictureQuarter = (173, 267, 230, 30, 30);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-online-").FullName;
    private readonly FaultLayer faults = new();
    private readonly PatchServer server;

    public OnlinePatchWindowTests()
    {
        Directory.CreateDirectory(Served);
        server = PatchServer.StartAsync(new PatchServerOptions(Served) { Faults = faults }).GetAwaiter().GetResult();
    }

    private string Served => Path.Combine(folder, "served");

    public void Dispose()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    [DisplayFact]
    public void The_patch_window_shows_the_download_part_done_and_the_game_then_runs_on_the_new_version()
    {
        var package = Publish(1);
        var changed = ChangedRepoPaths(package, Publish(2));
        // The largest changed file answers late, so the window shows the others done and this one not.
        var stalled = changed.MaxBy(path => new FileInfo(Path.Combine(Served, path.TrimStart('/'))).Length)!;
        faults.Add(new FaultRule(stalled, FaultKind.StallAfterHeaders, StallMilliseconds, FaultRule.First(1)));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "playerprefs.json"), $$"""{ "{{PatchSetting.PatchAutoDownloadSizeWIFIKey}}": 100000000 }""");
        var log = Path.Combine(folder, "run.log");

        // No frame budget: the run goes on until the test has seen what it waits for.
        using var desktop = DesktopProcess.Start("--package", package, "--data", data, "--log", log);
        // The start-up's "preparing" bar looks the same, so the shot waits for the download to be under way.
        Wait(desktop, () => faults.AttemptsOf(stalled) > 0, "the download never asked for " + stalled);
        var during = WaitForShot("during.png", desktop, image => IsFilled(image, ProgressBar.Left) && !IsFilled(image, ProgressBar.Right));
        Assert.Equal(1, faults.AttemptsOf(stalled));
        new RunLog(desktop, log).WaitForLine(NewEntryLine);
        var after = WaitForShot("after.png", desktop, image => Shows(image, ButtonFace));

        AssertColour(during, ProgressBar.Left, ProgressBar.Y, ProgressFill, "the done part of the progress bar");
        AssertNotColour(after, OldPictureQuarter.X, OldPictureQuarter.Y, (OldPictureQuarter.R, OldPictureQuarter.G, OldPictureQuarter.B),
            "version 1's picture (version 2 shows the panel there)");
        Assert.DoesNotContain(File.ReadAllLines(log), line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    private string Publish(int lcr)
    {
        var prefab = File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "assets", "ui", "demo", "mainwindow.prefab"));
        var entry = File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "lua", "GameEntry.lua"));
        var replacements = new Dictionary<string, string?>
        {
            ["build.json"] = DemoSample.SettingsWithServer(server.BaseUrl, appPatch: true, lcr)
                .Replace("\"appPatch\": true", "\"appPatch\": true, \"patchPhaseSize\": -1", StringComparison.Ordinal),
        };
        if (lcr > 1)
        {
            replacements["assets/ui/demo/mainwindow.prefab"] = prefab.Replace("ui/common/quartered.png", "ui/common/panel.png", StringComparison.Ordinal);
            replacements["lua/GameEntry.lua"] = entry.Replace("Demo: GameEntry.OnGameStart", NewEntryLine, StringComparison.Ordinal);
        }
        return DemoSample.Build(Path.Combine(folder, $"v{lcr}"), replacements, lcr > 1 ? Served : null);
    }

    private static List<string> ChangedRepoPaths(string oldPackage, string newPackage)
    {
        var before = FileList(oldPackage);
        var after = FileList(newPackage);
        return [.. after.fileList.Where(file => before.GetItem(file)?.md5 != after.infoDict[file].md5).Select(file => "/repo/" + after.infoDict[file].md5Path)];
    }

    private static PatchInfo FileList(string package) =>
        PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", ContentBuilder.PackagedFileList)))!;

    private static bool IsFilled(ImageResult image, int x) => Shows(image, (x, ProgressBar.Y, ProgressFill.R, ProgressFill.G, ProgressFill.B));

    private ImageResult WaitForShot(string name, DesktopProcess desktop, Func<ImageResult, bool> shows) =>
        GrabWhen(desktop, Path.Combine(folder, name), shows, "what " + name + " waits for");

    private static void Wait(DesktopProcess desktop, Func<bool> done, string failure)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.False(desktop.HasExited, "the program exited early: " + failure);
            Assert.True(DateTime.UtcNow < deadline, failure);
            Thread.Sleep(100);
        }
    }
}
