/*
 * Follows a load or a wait by file name through Subpackage and the on-demand job to the patch
 * server and back. Synchronous waits block the test thread until the file arrives or the wait
 * gives up, so those tests pump no frames; the asynchronous load advances only as frames run.
 * Fault rules on the server produce the failing cases, which end in a prompt box that BoxAnswer
 * confirms or declines.
 */
using Gantry.Download;
using Gantry.Engine.Scene;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Sdk;
using Gantry.Tools.Serve;

namespace Gantry.Tests.Download;

/// <summary>Loads that need files still on the patch server, fetched on demand while the main thread waits.</summary>
public sealed class OnDemandTests : IDisposable
{
    private readonly OnDemandGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_synchronous_bundle_load_fetches_the_missing_manifest_and_bundle_and_returns_the_asset()
    {
        // The manifest is itself still on the server, so this call already makes a blocking
        // download; the bundle load after it relies on the result.
        AssetBundleManager.Instance!.LoadManifest();
        var loader = LoaderFactory.LoadFile("ui/main.prefab", LoaderMode.Sync)!;

        Assert.True(AssetBundleManager.Instance.isManifestLoaded);
        Assert.True(loader.IsCompleted);
        Assert.Equal("Main(Clone)", loader.GetClone()!.Name);
        var bundle = OnDemandGame.Entry("ui/main.prefab.k");
        Assert.True(bundle.isDone);
        Assert.Single(game.Repo.Requests(bundle));
        // The prefab uses nothing from this bundle, so loading it must not fetch the other one.
        Assert.False(OnDemandGame.Entry("ui/common.k").isDone);
        Assert.Equal(0, Subpackage.Instance!.syncWaitSize);
    }

    [Fact]
    public void An_asynchronous_load_waits_for_its_bundle_a_frame_at_a_time()
    {
        AssetBundleManager.Instance!.LoadManifest();
        var bundle = OnDemandGame.Entry("ui/main.prefab.k");
        var loader = LoaderFactory.LoadFile("ui/main.prefab", LoaderMode.Async)!;
        // One frame is enough for the load to register its wait, whose size is that of the bundle,
        // but not to complete it.
        game.Host.RunFrame();

        Assert.False(loader.IsCompleted);
        Assert.Equal(bundle.size, Subpackage.Instance!.asyncWaitSize);
        Assert.True(game.Host.Pump(() => loader.IsCompleted));
        Assert.True(bundle.isDone);
        Assert.Equal("Main(Clone)", loader.GetClone()!.Name);
        Assert.Equal(0, Subpackage.Instance.asyncWaitSize);
    }

    [Fact]
    public void Two_waits_for_one_file_queue_it_once_and_a_file_not_in_patch_storage_is_not_waited_for()
    {
        var subpackage = Subpackage.Instance!;
        var entry = OnDemandGame.Entry("config/readme.txt");

        // The first wait finds the file already queued and the second finds it done, so the server
        // sees one request. The unlisted name must return without waiting.
        subpackage.EnqueueSync("config/readme.txt");
        subpackage.EnsureReadySync("config/readme.txt");
        subpackage.EnsureReadySync("config/readme.txt");
        subpackage.EnsureReadySync("not/listed.txt");

        Assert.True(entry.isDone);
        Assert.Equal("hello", File.ReadAllText(entry.fullPath));
        Assert.Single(game.Repo.Requests(entry));
        Assert.Equal(1, ResDownloadManager.Instance!.instantJob!.succCount);
    }

    public static TheoryData<string, FaultKind> NeverGoodAnswers => new()
    {
        { "404 on every try", FaultKind.Status },
        { "bytes whose MD5 never matches", FaultKind.WrongBytes },
    };

    [Theory]
    [MemberData(nameof(NeverGoodAnswers))]
    public void A_wait_for_a_file_the_server_never_gives_ends_with_the_retry_box(string answer, FaultKind kind)
    {
        // Labels the case in the test report; the body has no use for it.
        _ = answer;
        DownloadConfig.OnDemandMaxFailedTries = 1;
        var entry = OnDemandGame.Entry("config/readme.txt");
        // The fault covers the first three requests, exactly as many as the first wait makes. The
        // retry after the box is confirmed therefore gets the real file.
        var fault = new FaultRule(PatchRepo.UrlPath(entry), kind, 404, FaultRule.First(3));
        game.Repo.Faults[0].Add(fault);

        Subpackage.Instance!.EnsureReadySync("config/readme.txt");

        Assert.False(entry.isDone);
        Assert.Equal(3, game.Repo.Requests(entry).Count);
        Assert.NotNull(SceneWorld.RequireCurrent().FindObject(NativePromptBox.ObjectName));

        BoxAnswer(true);
        Subpackage.Instance.EnsureReadySync("config/readme.txt");

        Assert.True(entry.isDone);
        Assert.False(game.Host.Application.QuitRequested);
    }

    [Fact]
    public void Quitting_from_the_retry_box_asks_the_application_to_quit()
    {
        // The server stalls after its headers, so this wait ends through the half-second limit and
        // not through failed tries.
        DownloadConfig.OnDemandMaxWaitSeconds = 0.5f;
        var entry = OnDemandGame.Entry("config/readme.txt");
        game.Repo.Faults[0].Add(new FaultRule(PatchRepo.UrlPath(entry), FaultKind.StallAfterHeaders, 60_000));

        Subpackage.Instance!.EnsureReadySync("config/readme.txt");
        BoxAnswer(false);

        Assert.False(entry.isDone);
        Assert.True(game.Host.Application.QuitRequested);
    }

    private static void BoxAnswer(bool confirm)
    {
        // The wait doesn't hand back the box's id, so ids 0 to 99 are probed and the lowest open
        // box is answered; First throws if none is open.
        var box = Enumerable.Range(0, 100).Select(NativeUtils.GetPromptBox).First(found => found is not null)!;
        box.Answer(confirm);
    }
}
