/*
 * Follows the life of a loader in LoaderFactory: repeated loads of a path share one loader and
 * raise its reference count, and at zero it lingers in UnUsesLoaders until a collection pass
 * disposes of it. A load that comes before then takes the same loader back. Time moves by stepping
 * the fixture's host, 0.1 s a frame; the collector makes a pass every 3 seconds, or on the next
 * frame after a release with gcNow. Limits and linger times are static settings, which the tests
 * change after creating the fixture.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Tests.Assets;
using Gantry.Resource.Loaders;

namespace Gantry.Tests.Resource.Loaders;

public class LoaderFactoryTests
{
    private const string WindowA = "ui/windows/a.prefab";

    [Fact]
    public void Two_loads_of_one_path_in_any_case_share_one_loader_with_two_references()
    {
        using var game = new LoaderFixture();
        var first = LoaderFactory.LoadFile("UI/Windows/A.prefab", LoaderMode.Sync)!;
        var second = LoaderFactory.LoadFile(WindowA, LoaderMode.Sync)!;

        Assert.Same(first, second);
        Assert.Equal(2, first.RefCount);
        Assert.Equal(WindowA, first.Url);
        Assert.Equal(1, game.Factory.GetCount<FileLoader>());
        // Both requests share one file loader, and that loader takes its bundle once, however
        // often it is itself requested.
        Assert.Equal(1, first.loaderAsset!.RefCount);
    }

    [Fact]
    public void A_synchronous_load_of_a_local_asset_completes_inside_the_call_and_has_run_its_callback()
    {
        using var game = new LoaderFixture();
        var calls = new List<(bool IsOk, BaseLoader Loader)>();

        var loader = LoaderFactory.LoadFile(WindowA, LoaderMode.Sync, (ok, l) => calls.Add((ok, l)))!;

        Assert.True(loader.IsCompleted);
        Assert.True(loader.IsSuccess);
        Assert.IsType<Template>(loader.Asset);
        Assert.Equal([(true, (BaseLoader)loader)], calls);
        Assert.Equal(1, loader.Progress);
        Assert.True(loader.FinishUsedTime >= 0);
    }

    [Fact]
    public void A_loader_taken_back_from_lingering_lingers_five_seconds_longer_each_time_up_to_two_minutes()
    {
        using var game = new LoaderFixture();
        var lingers = new List<float>();
        // Nothing steps the host here, so the collector cannot dispose of the loader between uses
        // and each load takes the same one back. The linger time after use n, counted from 0, is
        // 5n capped at 120: use 23 gives 115, use 24 reaches 120, and uses 25 and 26 stay there.
        for (var use = 0; use < 27; use++)
        {
            var loader = LoaderFactory.LoadBytes("config/readme.txt", LoaderMode.Sync)!;
            LoaderFactory.ReleaseLoader(loader);
            lingers.Add(loader.LingerTime);
        }

        Assert.Equal([0, 5, 10, 15, 20], lingers.Take(5));
        Assert.Equal(115, lingers[23]);
        Assert.All(lingers.Skip(24), linger => Assert.Equal(120, linger));
        Assert.Equal(1, game.Factory.GetCount<BytesLoader>());
    }

    [Fact]
    public void A_released_loader_is_disposed_once_its_linger_time_has_passed()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadBytes("config/readme.txt", LoaderMode.Sync)!;
        LoaderFactory.ReleaseLoader(loader);
        // Taking the loader back raises its linger time from 0 to 5 seconds. gcNow asks for an
        // early pass but does not shorten that time, so the loader survives the next frame.
        LoaderFactory.ReleaseLoader(LoaderFactory.LoadBytes("config/readme.txt", LoaderMode.Sync), gcNow: true);
        Assert.Equal(5, loader.LingerTime);

        game.Host.Step();
        Assert.False(loader.IsDisposed);
        // After this wait about 3.3 s have passed, short of the 5 seconds; the second wait ends at
        // about 6.5 s, and the loader is gone.
        game.StepToNextCollection();
        Assert.False(loader.IsDisposed);
        game.StepToNextCollection();

        Assert.True(loader.IsDisposed);
        Assert.Null(loader.ResultObject);
        Assert.Empty(game.Factory.UnUsesLoaders);
        Assert.Equal(0, game.Factory.GetCount<BytesLoader>());
    }

    [Fact]
    public void Twenty_five_due_loaders_give_twenty_disposals_in_one_pass_and_the_rest_on_the_next_frame()
    {
        using var game = new LoaderFixture(fixture =>
        {
            for (var i = 0; i < 25; i++) fixture.Write($"raw/many/f{i}.txt", $"{i}");
        });
        var loaders = Enumerable.Range(0, 25).Select(i => LoaderFactory.LoadBytes($"many/f{i}.txt", LoaderMode.Sync)!).ToList();
        foreach (var loader in loaders) LoaderFactory.ReleaseLoader(loader, gcNow: true);

        game.Host.Step();
        // All 25 are due at once because a first release lingers 0 seconds. The pass stops at its
        // limit of 20, and the other 5 go on the next frame without waiting for the 3-second
        // interval.
        Assert.Equal(20, loaders.Count(loader => loader.IsDisposed));
        Assert.Equal(5, game.Factory.UnUsesLoaders.Count);

        game.Host.Step();
        Assert.All(loaders, loader => Assert.True(loader.IsDisposed));
        Assert.Equal(0, game.Factory.GetCount<BytesLoader>());
    }

    [Fact]
    public void Releasing_a_file_loader_unwinds_its_bundle_loader_and_its_dependencies_one_pass_at_a_time()
    {
        using var game = new LoaderFixture();
        var file = LoaderFactory.LoadFile(WindowA, LoaderMode.Sync)!;
        var bundle = file.loaderAsset!;
        // Taken into locals before the release, because the loaders let go of one another as they
        // are disposed.
        var dependency = bundle.DependencyLoaders["ui/common.k"];
        var template = file.Asset!;
        Assert.Equal(1, dependency.RefCount);

        LoaderFactory.ReleaseLoader(file, gcNow: true);
        game.Host.Step();
        Assert.True(file.IsDisposed);
        Assert.False(bundle.IsDisposed);
        // Disposing of the file loader has released the bundle, which now waits for a later pass;
        // the same then happens between the bundle and ui/common.k. Each level is released by the
        // disposal of the one before it, hence the three passes.
        Assert.True(bundle.IsReadyDisposed);

        game.StepToNextCollection();
        Assert.True(bundle.IsDisposed);
        Assert.True(template.IsDestroyed);
        Assert.False(dependency.IsDisposed);
        Assert.Equal(0, dependency.RefCount);

        game.StepToNextCollection();
        Assert.True(dependency.IsDisposed);
        Assert.Null(dependency.Bundle);
    }

    [Fact]
    public void A_pass_that_reaches_its_limit_follows_the_chain_through_further_levels()
    {
        using var game = new LoaderFixture();
        // With a limit of 1 the file loader alone fills the pass, and the same DoGarbageCollect
        // call then goes on to the bundle and its dependency. Under the default limit, in the test
        // above, each level waits for a pass of its own.
        LoaderFactory.MaxDisposeCountPerFrame = 1;
        var file = LoaderFactory.LoadFile(WindowA, LoaderMode.Sync)!;
        var bundle = file.loaderAsset!;
        var dependency = bundle.DependencyLoaders["ui/common.k"];

        game.Factory.DoGarbageCollect();
        LoaderFactory.ReleaseLoader(file);
        game.Factory.DoGarbageCollect();

        Assert.True(file.IsDisposed);
        Assert.True(bundle.IsDisposed);
        Assert.True(dependency.IsDisposed);
        Assert.Empty(game.Factory.UnUsesLoaders);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_in_the_keep_asset_set_keeps_its_clones_when_its_loader_is_disposed(bool keep)
    {
        using var game = new LoaderFixture();
        game.Factory.SetKeepAssetWhenUnload(WindowA, keep);
        var file = LoaderFactory.LoadFile(WindowA, LoaderMode.Sync)!;
        var clone = file.GetClone()!;

        LoaderFactory.ReleaseLoader(file, gcNow: true);
        game.Host.Step();

        Assert.True(file.IsDisposed);
        Assert.Equal(keep, EngineObject.IsAlive(clone));
    }

    [Fact]
    public void With_forced_sync_an_async_request_returns_a_complete_loader()
    {
        using var game = new LoaderFixture();
        LoaderFactory.SetForceSyncLoad(true);

        var loader = LoaderFactory.LoadFile(WindowA, LoaderMode.Async)!;

        Assert.True(loader.IsSuccess);
        // The mode stored on the loader is the one used, not the one requested.
        Assert.Equal(LoaderMode.Sync, loader.mode);
    }

    [Fact]
    public void A_loader_released_before_its_async_load_ended_reports_its_result_when_taken_back()
    {
        using var game = new LoaderFixture();
        // Long enough that the collector keeps it however many frames the read on a worker takes.
        LoaderFactory.DefaultLingerTime = 600;
        var loader = LoaderFactory.LoadFile(WindowA, LoaderMode.Async)!;
        Assert.False(loader.IsCompleted);
        LoaderFactory.ReleaseLoader(loader);
        Assert.True(game.StepUntil(() => loader.IsCompleted));
        // A load that ends while nobody holds the loader reports an error, even though the file
        // was there to read; this changes when the loader is taken back.
        Assert.True(loader.IsError);

        var calls = new List<bool>();
        // Taking the loader back turns its state to success and runs the new callback with true
        // inside the call, without another frame.
        var again = LoaderFactory.LoadFile(WindowA, LoaderMode.Async, (ok, _) => calls.Add(ok))!;

        Assert.Same(loader, again);
        Assert.True(again.IsSuccess);
        Assert.False(again.IsError);
        Assert.Equal([true], calls);
    }

    [Fact]
    public void Releasing_more_often_than_taking_never_takes_the_count_below_zero()
    {
        using var game = new LoaderFixture();
        using var log = EngineLogCapture.Start();
        var loader = LoaderFactory.LoadBytes("config/readme.txt", LoaderMode.Sync)!;

        LoaderFactory.ReleaseLoader(loader);
        // The surplus release logs an error and leaves the count at 0, so the next load brings it
        // to 1 as usual.
        LoaderFactory.ReleaseLoader(loader);

        Assert.Equal(0, loader.RefCount);
        Assert.Contains(log.Errors, line => line.Contains("released more often"));
        Assert.Same(loader, LoaderFactory.LoadBytes("config/readme.txt", LoaderMode.Sync));
        Assert.Equal(1, loader.RefCount);
        Assert.True(loader.IsSuccess);
    }

    [Fact]
    public void Disposing_all_loaders_disposes_the_cached_and_the_lingering_ones()
    {
        using var game = new LoaderFixture();
        var held = LoaderFactory.LoadFile(WindowA, LoaderMode.Sync)!;
        var lingering = LoaderFactory.LoadBytes("config/readme.txt", LoaderMode.Sync)!;
        LoaderFactory.ReleaseLoader(lingering);

        // Disposes of held too, although its reference has not been given back, and empties the
        // cache, so a later load of that path makes a new loader.
        game.Factory.DisposeAllLoaders(unloadAssets: true);

        Assert.True(held.IsDisposed);
        Assert.True(lingering.IsDisposed);
        Assert.Null(held.loaderAsset);
        Assert.Equal(0, game.Factory.GetCount<FileLoader>());
        Assert.Equal(0, game.Factory.GetCount<AssetLoader>());
        Assert.Empty(game.Factory.UnUsesLoaders);
        Assert.NotSame(held, LoaderFactory.LoadFile(WindowA, LoaderMode.Sync));
    }

    [Fact]
    public void The_collector_stops_and_starts_again_with_the_update_switch()
    {
        using var game = new LoaderFixture();
        game.Factory.SetUpdateActive(false);
        var loader = LoaderFactory.LoadBytes("config/readme.txt", LoaderMode.Sync)!;
        LoaderFactory.ReleaseLoader(loader, gcNow: true);

        game.Host.Step(2);
        Assert.False(loader.IsDisposed);

        // No frame follows, so the pass that disposes of the loader runs inside this call.
        game.Factory.SetUpdateActive(true);
        Assert.True(loader.IsDisposed);
    }
}
