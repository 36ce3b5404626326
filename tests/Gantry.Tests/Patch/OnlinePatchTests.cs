/*
 * Runs start-up against a real PatchServer and checks what is downloaded, what the player is asked
 * and how the game goes on. A test first calls PublishVersion, which builds the sample into the
 * served folder, then Start, which boots a package of a chosen resource version. What was
 * requested is read back from the server's access log, and what the player sees from the label of
 * the confirm box. The fault layer is shared by the server and the log reader. Starts within one
 * test use the same documents folder, so a second start acts as the same device.
 */
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Patch;
using Gantry.Resource;
using Gantry.Tests.Startup;
using Gantry.Tests.Util;
using Gantry.Tools.Build;
using Gantry.Tools.Serve;
using Gantry.Tools.Tests.Serve;

namespace Gantry.Tests.Patch;

/// <summary>
/// The sample game, built as version 1 into the package and as version 2 (a new game entry text)
/// into the folder of a real patch server on loopback, started by the start-up component.
/// </summary>
[Collection(StartupRuns.Name)]
public sealed class OnlinePatchTests : IDisposable
{
    /// <summary>
    /// Written into the entry script for versions other than 1, so seeing it in the log proves that
    /// the downloaded script ran and not the packaged one.
    /// </summary>
    private const string NewEntryLine = "Demo v2: GameEntry.OnGameStart";
    private readonly TempFolder folder = new();
    private readonly PatchServer server;
    private readonly FaultLayer faults = new();
    /// <summary>
    /// Runs still to be disposed at the end of the test. A test that disposes a run early to start
    /// the next also removes it from here.
    /// </summary>
    private readonly List<StartupRun> runs = [];

    public OnlinePatchTests()
    {
        // The served folder must exist before the server is started on it. The constructor cannot
        // await, so it blocks until the server is up and BaseUrl can be used in the settings.
        Directory.CreateDirectory(Served);
        server = PatchServer.StartAsync(new PatchServerOptions(Served) { AccessLogFile = folder["access.log"], Faults = faults }).GetAwaiter().GetResult();
    }

    private string Served => folder["served"];

    public void Dispose()
    {
        // Order matters: the runs go first as clients of the server, then the server, which writes
        // access.log in the folder, and last the folder itself.
        foreach (var run in runs) run.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        folder.Dispose();
    }

    [Fact]
    public void A_first_start_downloads_exactly_the_changed_files_and_a_second_start_downloads_nothing()
    {
        var serverList = PublishVersion(2);
        // With the limit at int.MaxValue the download is not held up by the size question.
        var first = Start(packagedLcr: 1, autoDownloadBytes: int.MaxValue);

        first.StepUntilGameStarted();

        Assert.True(first.Logged(NewEntryLine), first.LogText);
        // The expected downloads come from comparing the two lists by MD5. A file the package
        // lacks gives a null MD5, which differs from the server's, so new files count as changed
        // too.
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(first.PackagedStorage, ContentBuilder.PackagedFileList)))!;
        var changed = serverList.fileList.Where(file => packaged.GetItem(file)?.md5 != serverList.infoDict[file].md5)
            .Select(file => "/repo/" + serverList.infoDict[file].md5Path).ToHashSet();
        // Without this, two empty sets would be equal and the next check would pass with nothing
        // downloaded.
        Assert.NotEmpty(changed);
        // Set equality catches both a missing and a needless download; repeated requests for one
        // path count once.
        Assert.Equal(changed, RequestedPaths().Where(path => path.StartsWith("/repo/", StringComparison.Ordinal)).ToHashSet());
        Assert.Contains("/p1/android/" + ResFileInfo.PatchInfoFullZip, RequestedPaths());
        // After an online update the saved list is the server's, not the packaged one.
        Assert.Equal(serverList.DumpText(), File.ReadAllText(Path.Combine(first.PatchStorage, "patch_info_full")));
        Assert.Equal(1, first.Host.Application.Preferences.GetInt(Patcher.PatchIntegrityKey));
        // The path is taken before the run is disposed and handed to the second start, which must
        // find the files downloaded by the first.
        var documents = first.Documents;
        first.Dispose();
        runs.Remove(first);

        // The log holds both runs, so the line count at this point is what Skip later drops to
        // leave the second start's requests.
        var logged = LoggedRequests.Lines(folder["access.log"], faults).Count;
        var second = Start(packagedLcr: 1, autoDownloadBytes: int.MaxValue, documents);
        second.StepUntilGameStarted();

        Assert.True(second.Logged(NewEntryLine), second.LogText);
        var later = LoggedRequests.Lines(folder["access.log"], faults).Skip(logged).Select(line => line.Split(' ')[1]).ToList();
        Assert.DoesNotContain(later, path => path.StartsWith("/repo/", StringComparison.Ordinal) || path.EndsWith(ResFileInfo.PatchInfoFullZip, StringComparison.Ordinal));
        // The version file is still asked for; it is the list and the files that an up-to-date
        // device does not fetch again.
        Assert.Contains("/patch_version_android", later);
    }

    /// <summary>
    /// The two flags go together: without a report the damaged file is neither fetched nor usable,
    /// with a report it is fetched again and the game starts.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_patched_file_damaged_at_its_size_is_fetched_again_only_after_a_corrupt_report(bool reported, bool fetchedAgain)
    {
        var serverList = PublishVersion(2);
        var first = Start(packagedLcr: 1, autoDownloadBytes: int.MaxValue);
        first.StepUntilGameStarted();
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(first.PackagedStorage, ContentBuilder.PackagedFileList)))!;
        // Takes a file that differs from the package, because such files are the ones downloaded
        // into the patch storage. A .luapack is chosen so that the damage stops the game's
        // scripts, which the last assertion relies on.
        var damaged = serverList.fileList.Where(file => packaged.GetItem(file)?.md5 != serverList.infoDict[file].md5)
            .Select(file => (File: file, Path: Path.Combine(first.PatchStorage, ResConfig.GetStoragePath(file))))
            .First(file => file.File.EndsWith(".luapack", StringComparison.Ordinal));
        var bytes = File.ReadAllBytes(damaged.Path);
        // Inverts the last byte, for example 0x00 to 0xFF. The content is then sure to differ
        // while the length stays the same, so a size check cannot notice it.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(damaged.Path, bytes);
        if (reported) first.Host.Application.Preferences.SetInt(InstallChecker.PatchCorruptedKey, 1);
        // Saved before the run is disposed, so that the next start on this device reads the
        // corrupt mark.
        first.Host.Application.Preferences.Save();
        first.Dispose();
        runs.Remove(first);
        var logged = LoggedRequests.Lines(folder["access.log"], faults).Count;

        var second = Start(packagedLcr: 1, autoDownloadBytes: int.MaxValue);
        // Either outcome ends the wait: the patched entry runs, or the damaged pack makes the
        // application ask to quit.
        second.StepUntil(() => second.Logged(NewEntryLine) || second.Host.Application.QuitRequested);

        var again = LoggedRequests.Lines(folder["access.log"], faults).Skip(logged).Any(line => line.Contains("/repo/" + serverList.infoDict[damaged.File].md5Path, StringComparison.Ordinal));
        Assert.Equal(fetchedAgain, again);

        // Unreported, the saved MD5 is trusted for a file of the right size, so the damaged pack stays.
        Assert.Equal(fetchedAgain, second.Logged(NewEntryLine));
    }

    [Fact]
    public void A_download_above_the_automatic_size_asks_first_with_its_megabytes()
    {
        PublishVersion(2);
        // A limit of 0 bytes puts any real download above the automatic size.
        var run = Start(packagedLcr: 1, autoDownloadBytes: 0);

        Assert.True(run.StepUntil(() => ConfirmText() is { Length: > 0 }), run.LogText);
        // Accepts the English or the Chinese wording, each anchored at both ends, with digits on
        // both sides of the decimal point.
        Assert.Matches(@"^An update of \d+\.\d+ MB is needed\. Start now\?$|^需要下载\d+\.\d+MB的更新，是否开始？$", ConfirmText());
        Assert.DoesNotContain(RequestedPaths(), path => path.StartsWith("/repo/", StringComparison.Ordinal));

        // Answers through the callback directly, without the button or its clip.
        PatchCanvas.Instance!.ConfirmCallback();
        run.StepUntilGameStarted();
        Assert.True(run.Logged(NewEntryLine));
    }

    [Fact]
    public void A_file_list_that_keeps_failing_asks_to_retry_and_the_confirmed_retry_goes_on()
    {
        PublishVersion(2);
        // The rule answers the first three requests for the list with status 500. These use up the
        // tries of one download item, so the box appears, and the fourth request, made after the
        // confirmed retry, gets the real list.
        faults.Add(new FaultRule("/p1/android/" + ResFileInfo.PatchInfoFullZip, FaultKind.Status, 500, FaultRule.First(3)));
        var run = Start(packagedLcr: 1, autoDownloadBytes: int.MaxValue, retryBoxSeconds: 0);

        Assert.True(run.StepUntil(() => ConfirmText() is { Length: > 0 }), run.LogText);
        Assert.Equal(PatchText.Get("retryPatch"), ConfirmText());
        // One failed list download is one download item: three tries before the box.
        Assert.Equal(3, faults.AttemptsOf("/p1/android/" + ResFileInfo.PatchInfoFullZip));

        PatchCanvas.Instance!.ConfirmCallback();
        run.StepUntilGameStarted();
        Assert.True(run.Logged(NewEntryLine));
    }

    [Fact]
    public void A_server_older_than_the_package_stops_the_game_after_the_alpha_version_box()
    {
        // The server offers version 1 to a package of version 2, so patching would be a step back.
        // Confirming the box therefore leads to a quit request and no file from the repository is
        // asked for.
        PublishVersion(1);
        var run = Start(packagedLcr: 2, autoDownloadBytes: int.MaxValue);

        Assert.True(run.StepUntil(() => ConfirmText() is { Length: > 0 }), run.LogText);
        Assert.Equal(PatchText.Get("alphaVersion"), ConfirmText());
        PatchCanvas.Instance!.ConfirmCallback();

        Assert.True(run.StepUntil(() => run.Host.Application.QuitRequested));
        Assert.False(run.Logged(NewEntryLine));
        Assert.DoesNotContain(RequestedPaths(), path => path.StartsWith("/repo/", StringComparison.Ordinal));
    }

    /// <summary>
    /// A megabyte is 1,048,576 bytes: 5,000,000 bytes are 4.76837 MB, shown as 4.768. One byte is
    /// about 0.00000095 MB and shows as 0.001, a least value and not a general rounding up, which
    /// would have made the first row 4.769. In the third row the format asks for a second argument
    /// that is not supplied, so the question is joined from newVersion, the size and newVersionEnd
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(5_000_000, "New version {0}", "New version 4.768")]
    [InlineData(1, "{0} MB", "0.001 MB")]
    [InlineData(5_000_000, "{1} broken", "An update is needed（4.768M）. Start now?")]
    public void The_question_shows_the_megabytes_rounded_to_three_places(long bytes, string format, string expected)
    {
        using var host = new HeadlessHost();
        // In this raw string doubled braces insert the format and single ones are plain JSON, so a
        // placeholder such as {0} reaches the table unchanged.
        PatchText.Instance!.LoadFrom(System.Text.Encoding.UTF8.GetBytes(
            $$"""{ "chs": { "newVersionformat": "{{format}}", "newVersion": "An update is needed", "newVersionEnd": ". Start now?" } }"""));

        Assert.Equal(expected, Patcher.DownloadQuestion(bytes));
    }

    /// <summary>Builds the sample at that resource version into the server's folder and returns its list.</summary>
    private PatchInfo PublishVersion(int lcr)
    {
        // Each version is built in a folder of its own, while the served folder is common to them.
        var root = folder[$"v{lcr}"];
        // The overrides set the resource version and the entry script. For version 1 the
        // replacement puts back the same text, so that script equals the source.
        var package = DemoSample.Build(root, new Dictionary<string, string?>
        {
            ["build.json"] = Settings(lcr),
            ["lua/GameEntry.lua"] = File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "lua", "GameEntry.lua"))
                .Replace("Demo: GameEntry.OnGameStart", lcr == 1 ? "Demo: GameEntry.OnGameStart" : NewEntryLine, StringComparison.Ordinal),
        }, Served);
        // The list is read from the finished package's android bundles, so it describes the build
        // just made.
        return PatchInfo.Parse(File.ReadAllBytes(Path.Combine(package, "bundles", "android", ContentBuilder.PackagedFileList)))!;
    }

    /// <summary>
    /// The preferences and the reachability can be set once the run has been constructed, but must
    /// be in place before run.Start() reads them. A local area connection is forced because the
    /// size limit written here is the WIFI one. Without a documents argument, starts in one test
    /// share a folder and so continue from each other's state.
    /// </summary>
    private StartupRun Start(int packagedLcr, int autoDownloadBytes, string? documents = null, int retryBoxSeconds = 30)
    {
        var run = new StartupRun(new Dictionary<string, string?> { ["build.json"] = Settings(packagedLcr) }, start: false, documents ?? folder["documents"]);
        runs.Add(run);
        run.Host.Application.Device.ReachabilityOverride = NetworkReachability.ViaLocalArea;
        run.Host.Application.Preferences.SetInt(PatchSetting.PatchAutoDownloadSizeWIFIKey, autoDownloadBytes);
        run.Host.Application.Preferences.SetInt(PatchSetting.ShowPatchRetryConfirmBoxTimeKey, retryBoxSeconds);
        run.Start();
        return run;
    }

    /// <summary>The sample's settings with the URLs of the server, patching on, and the whole patch in the start-up's download.</summary>
    private string Settings(int lcr) =>
        DemoSample.SettingsWithServer(server.BaseUrl, appPatch: true, lcr).Replace("\"appPatch\": true", "\"appPatch\": true, \"patchPhaseSize\": -1", StringComparison.Ordinal);

    /// <summary>
    /// The second space-separated field of a log line is the request path. The log is read anew at
    /// each call, so the result covers requests up to that moment.
    /// </summary>
    private List<string> RequestedPaths() => [.. LoggedRequests.Lines(folder["access.log"], faults).Select(line => line.Split(' ')[1])];

    /// <summary>The message of the patch window's confirm box while it is shown, else null.</summary>
    private static string? ConfirmText() =>
        SceneWorld.RequireCurrent().FindAllActive<Label>().FirstOrDefault(label => label.SceneObject.Name == "TextDataNum" && label.SceneObject.ActiveInHierarchy)?.Text;
}
