using Gantry.Patch;
using Gantry.Resource;
using Gantry.Tests.Startup;
using Gantry.Tools.Build;
using Gantry.Tools.Serve;
using StbImageSharp;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The sample updating itself in a real window from a local patch server, as ./run.sh runs it.</summary>
public sealed class OnlinePatchWindowTests : PatchServerTest
{
    private const string NewEntryLine = "Demo v2: GameEntry.OnGameStart";
    // A file added to version 2 whose client time-out (its size at the assumed 25 KB/s, over five
    // minutes) outlasts every wait of the test, so holding it back never makes the client ask again.
    private const int LargeFileBytes = 8_000_000;
    // The main window's button face and the red quarter of version 1's picture.
    private static readonly (int X, int Y, int R, int G, int B) ButtonFace = (990, 300, 50, 100, 200);
    private static readonly (int X, int Y, int R, int G, int B) OldPictureQuarter = (173, 267, 230, 30, 30);
    // The confirm box's face while its show clip has it at 0.6 of its size (window point, colour),
    // and a point of its full size that the small box leaves to the dimmed window behind.
    private static readonly (int X, int Y, int R, int G, int B) SmallBoxFace = (448, 404, 40, 44, 56);
    private static readonly (int X, int Y) OutsideSmallBox = (333, 360);
    // A show clip that takes ten minutes to grow the box from 0.6 to its full size, so a grab sees it mid-way.
    private const string SlowShowClip = """
        {
          "length": 600,
          "wrapMode": "once",
          "curves": [
            { "path": "PatchConfirmPanel", "property": "active", "keys": [[0, 1], [600, 1]] },
            { "path": "PatchConfirmPanel", "property": "alpha", "keys": [[0, 1], [600, 1]] },
            { "path": "PatchConfirmPanel/Bg", "property": "localScale.x", "keys": [[0, 0.6], [600, 1]] },
            { "path": "PatchConfirmPanel/Bg", "property": "localScale.y", "keys": [[0, 0.6], [600, 1]] }
          ]
        }
        """;

    public OnlinePatchWindowTests()
        : base("online")
    {
    }

    [DisplayFact]
    public void The_patch_window_shows_the_download_part_done_and_the_game_then_runs_on_the_new_version()
    {
        var package = Publish(1);
        var changed = ChangedRepoPaths(package, Publish(2));
        // The largest changed file is held back in two halves: the bar shows the others and its first
        // half done, and stays so until the test, having seen it, lets the second half go.
        var held = changed.MaxBy(path => new FileInfo(Path.Combine(Served, path.TrimStart('/'))).Length)!;
        var half = (int)(new FileInfo(Path.Combine(Served, held.TrimStart('/'))).Length + 1) / 2;
        Faults.Add(new FaultRule(held, FaultKind.HoldInParts, half));
        var data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "playerprefs.json"), $$"""{ "{{PatchSetting.PatchAutoDownloadSizeWIFIKey}}": 100000000 }""");
        var log = Path.Combine(Folder, "run.log");

        // No frame budget: the run goes on until the test has seen what it waits for.
        using var desktop = DesktopProcess.Start("--package", package, "--data", data, "--log", log);
        DesktopWait.Until(desktop, () => Faults.AttemptsOf(held) > 0, "the download never asked for " + held);
        Faults.ReleasePart(held);
        DesktopWait.Until(desktop, () => Faults.SentOf(held) == half, "the first half of " + held + " was never sent");
        var during = GrabWhen(desktop, Path.Combine(Folder, "during.png"), image => PatchWindowBar.IsFilledAt(image, PatchWindowBar.Left) && !PatchWindowBar.IsFull(image),
            "the progress bar part-filled");
        Faults.ReleasePart(held);
        new RunLog(desktop, log).WaitForLine(NewEntryLine);
        var after = GrabWhen(desktop, Path.Combine(Folder, "after.png"), image => Shows(image, ButtonFace), "the main window's button");

        Assert.Equal(1, Faults.AttemptsOf(held));
        AssertColour(during, PatchWindowBar.Left, PatchWindowBar.Y, PatchWindowBar.Fill, "the done part of the progress bar");
        AssertNotColour(after, OldPictureQuarter.X, OldPictureQuarter.Y, (OldPictureQuarter.R, OldPictureQuarter.G, OldPictureQuarter.B),
            "version 1's picture (version 2 shows the panel there)");
        Assert.DoesNotContain(File.ReadAllLines(log), line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void The_download_question_grows_its_box_in_with_the_windows_show_clip()
    {
        // Both versions carry the slow clip: the patch window may come from either one's files.
        var package = Publish(1, slowShowClip: true);
        Publish(2, slowShowClip: true);
        var data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);

        using var desktop = DesktopProcess.Start("--frames", "6000", "--package", package, "--data", data);
        var shot = GrabWhen(desktop, Path.Combine(Folder, "question.png"), image => Shows(image, SmallBoxFace), "the download question's box at 0.6 of its size");

        AssertNotColour(shot, OutsideSmallBox.X, OutsideSmallBox.Y, (SmallBoxFace.R, SmallBoxFace.G, SmallBoxFace.B), "the box's face past its size mid-clip");
    }

    private string Publish(int lcr, bool slowShowClip = false)
    {
        var prefab = File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "assets", "ui", "demo", "mainwindow.prefab"));
        var entry = File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "lua", "GameEntry.lua"));
        var replacements = new Dictionary<string, string?>
        {
            ["build.json"] = PatchedSample.Settings(ServerUrl, lcr),
        };
        if (slowShowClip) replacements["assets/ui/system/patch/showconfirm.anim"] = SlowShowClip;
        if (lcr > 1)
        {
            replacements["assets/ui/demo/mainwindow.prefab"] = prefab.Replace("ui/common/quartered.png", "ui/common/panel.png", StringComparison.Ordinal);
            replacements["lua/GameEntry.lua"] = entry.Replace("Demo: GameEntry.OnGameStart", NewEntryLine, StringComparison.Ordinal);
            replacements["raw/large.txt"] = PatchedSample.PrintableNoise(LargeFileBytes);
        }
        return DemoSample.Build(Path.Combine(Folder, $"v{lcr}"), replacements, lcr > 1 ? Served : null);
    }

    private static List<string> ChangedRepoPaths(string oldPackage, string newPackage)
    {
        var before = FileList(oldPackage);
        var after = FileList(newPackage);
        return [.. after.fileList.Where(file => before.GetItem(file)?.md5 != after.infoDict[file].md5).Select(file => "/repo/" + after.infoDict[file].md5Path)];
    }

    private static PatchInfo FileList(string package) =>
        PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", ContentBuilder.PackagedFileList)))!;
}
