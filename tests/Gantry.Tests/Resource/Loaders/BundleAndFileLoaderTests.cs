/*
 * Exercises how file loaders and bundle loaders work together: a file loader takes a reference on
 * the loader of its bundle, which in turn takes its dependencies from the manifest. The cases
 * range from sharing and cloning to broken manifests, disposal during a load, and missing or
 * damaged files. Each test boots its own game with LoaderFixture before asking the static
 * LoaderFactory methods for loaders. Synchronous loads are complete when the call returns, while
 * an asynchronous file load needs frames to be stepped.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Tests.Assets;
using Gantry.Resource.Loaders;

namespace Gantry.Tests.Resource.Loaders;

public class BundleAndFileLoaderTests
{
    [Fact]
    public void A_bundle_without_dependencies_reaches_progress_one_within_the_call()
    {
        using var game = new LoaderFixture();
        // Even in Async mode a bundle with nothing to wait for is complete when the call returns,
        // so no frame is stepped here.
        var bundle = LoaderFactory.LoadAsset("ui/common.k", LoaderMode.Async)!;

        Assert.True(bundle.IsSuccess);
        Assert.Equal(1, bundle.Progress);
        Assert.Empty(bundle.DependencyLoaders);
        Assert.Same(bundle.Bundle, bundle.ResultObject);
    }

    [Fact]
    public void Two_assets_of_one_bundle_share_its_loader_and_the_template_refers_to_its_dependency()
    {
        using var game = new LoaderFixture();
        var a = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Sync)!;
        var b = LoaderFactory.LoadFile("ui/windows/b.prefab", LoaderMode.Sync)!;

        Assert.Same(a.loaderAsset, b.loaderAsset);
        // One reference per file loader, since a.prefab and b.prefab both live in ui/windows.k.
        // The dependency on ui/common.k comes from the bg.png icon that both prefabs use.
        Assert.Equal(2, a.loaderAsset!.RefCount);
        Assert.Equal(["ui/common.k"], a.loaderAsset.DependencyLoaders.Keys);
        var clone = a.GetClone()!;
        Assert.Equal("bg", clone.GetComponent<LoaderTestIcon>()!.icon!.Name);
    }

    [Fact]
    public void A_bundle_listing_itself_as_a_dependency_does_not_request_itself()
    {
        using var game = new LoaderFixture();
        // The builder never writes such a manifest; the loader must still not wait for itself.
        game.ReplaceManifest(new Dictionary<string, IReadOnlyCollection<string>> { ["ui/common.k"] = ["ui/common.k"] });

        var bundle = LoaderFactory.LoadAsset("ui/common.k", LoaderMode.Sync)!;

        Assert.True(bundle.IsSuccess);
        Assert.Empty(bundle.DependencyLoaders);
        // The caller's reference is the only one; a request by the bundle for itself would have
        // raised the count to 2.
        Assert.Equal(1, bundle.RefCount);
    }

    [Fact]
    public void A_bundle_on_a_dependency_cycle_fails_at_once_instead_of_waiting_for_itself()
    {
        using var game = new LoaderFixture();
        game.ReplaceManifest(new Dictionary<string, IReadOnlyCollection<string>> { ["ui/windows.k"] = ["ui/common.k"], ["ui/common.k"] = ["ui/windows.k"] });
        using var log = EngineLogCapture.Start();

        var loader = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Sync)!;

        Assert.True(loader.IsCompleted);
        Assert.False(loader.IsSuccess);
        Assert.Contains(log.Errors, line => line.Contains("cycle ui/common.k -> ui/windows.k -> ui/common.k"));
    }

    [Fact]
    public void An_asset_path_with_upper_case_letters_is_loaded_by_its_lower_case_name()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadFile("UI/Common/BG.png", LoaderMode.Sync)!;

        Assert.True(loader.IsSuccess);
        Assert.Equal("bg", loader.Asset!.Name);
    }

    [Fact]
    public void Clones_are_only_made_of_templates_and_disposing_with_assets_destroys_the_ones_left()
    {
        using var game = new LoaderFixture();
        var texture = LoaderFactory.LoadFile("ui/common/bg.png", LoaderMode.Sync)!;
        // bg.png does not load as a template, so there is nothing to clone.
        Assert.Null(texture.GetClone());

        var window = LoaderFactory.LoadFile("ui/windows/b.prefab", LoaderMode.Sync)!;
        var kept = window.GetClone(game.LoaderRoot)!;
        // Destroyed before its loader is disposed, so the disposal below meets a clone that is
        // already gone.
        var destroyedEarlier = window.GetClone()!;
        EngineObject.DestroyNow(destroyedEarlier);
        Assert.Same(game.LoaderRoot, kept.Transform.Parent);

        window.ForceDispose(true, false);
        Assert.True(EngineObject.IsAlive(kept));

        var other = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Sync)!;
        var clone = other.GetClone()!;
        // Without arguments the disposal takes the remaining clone with it, unlike the call above,
        // whose clone outlives the loader. A frame is stepped before the check so that a deferred
        // destruction has taken place.
        other.ForceDispose();
        game.Host.Step();
        Assert.False(EngineObject.IsAlive(clone));
    }

    [Fact]
    public void An_async_load_finishes_over_frames_with_the_asset_and_its_callbacks_in_order()
    {
        using var game = new LoaderFixture();
        var calls = new List<string>();
        var loader = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Async, (ok, _) => calls.Add($"first {ok}"))!;
        loader.AddCallback((ok, _) => calls.Add($"second {ok}"));
        Assert.False(loader.IsCompleted);
        // The bundle is ready at once; what is still running is the read of the prefab out of it.
        Assert.True(loader.loaderAsset!.IsCompleted);

        Assert.True(game.StepUntil(() => loader.IsCompleted));
        Assert.IsType<Template>(loader.Asset);
        Assert.Equal(["first True", "second True"], calls);
    }

    [Fact]
    public void A_synchronous_request_forces_a_running_async_load_to_finish_once_with_the_asset()
    {
        using var game = new LoaderFixture();
        var finishes = 0;
        var loader = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Async, (_, _) => finishes++)!;

        // The Sync request gets the loader already in flight and completes it within the call,
        // which runs the first request's callback.
        var forced = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Sync)!;

        Assert.Same(loader, forced);
        Assert.True(forced.IsSuccess);
        var template = Assert.IsType<Template>(forced.Asset);
        Assert.Equal(1, finishes);
        // Further frames give a late result of the asynchronous read the chance to show up as a
        // second callback or a replaced template.
        game.Host.Step(5);
        Assert.Equal(1, finishes);
        Assert.Same(template, forced.Asset);
    }

    [Fact]
    public void A_loader_disposed_while_loading_releases_what_it_loaded_when_its_load_ends()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Async, (_, _) => throw new InvalidOperationException("dropped callbacks never run"))!;
        // Kept in a local because loader.loaderAsset is null once the load has ended.
        var bundle = loader.loaderAsset!;

        loader.ForceDispose();
        Assert.True(loader.IsDisposed);
        // Disposal marks the loader at once but does not complete the running load; by the time
        // that ends, the result has been dropped and the bundle reference given back.
        Assert.False(loader.IsCompleted);

        Assert.True(game.StepUntil(() => loader.IsCompleted));
        Assert.Null(loader.ResultObject);
        Assert.Null(loader.loaderAsset);
        Assert.Equal(0, bundle.RefCount);
        Assert.Equal(0, game.Factory.GetCount<FileLoader>());
    }

    /// <summary>
    /// Each row pairs a path absent from the fixture's sources with the factory method for its
    /// kind. The delegates return BaseLoader so that the different loader types fit one table.
    /// </summary>
    public static TheoryData<string, Func<string, BaseLoader?>> MissingLoads => new()
    {
        { "ui/missing.prefab", path => LoaderFactory.LoadFile(path, LoaderMode.Sync) },
        { "ui/missing.k", path => LoaderFactory.LoadAsset(path, LoaderMode.Sync) },
        { "config/missing.txt", path => LoaderFactory.LoadBytes(path, LoaderMode.Sync) },
        { "ui/missing.png", path => LoaderFactory.LoadTexture(path, LoaderMode.Sync) },
        { "ui/missing.spriteatlas", path => LoaderFactory.LoadAtlas(path, LoaderMode.Sync) },
        { "ui/missing.anim", path => LoaderFactory.LoadAnimClip(path, LoaderMode.Sync) },
        { "shaders/missing.shader.k", path => LoaderFactory.LoadShader(path, LoaderMode.Sync) },
        { "materials/missing.asset", path => LoaderFactory.LoadMaterial(path, LoaderMode.Sync) },
        { "maps/missing.scene", path => LoaderFactory.LoadScene(path, LoaderMode.Sync) },
    };

    [Theory]
    [MemberData(nameof(MissingLoads))]
    public void A_missing_file_completes_the_loader_without_an_asset_and_logs_the_failure(string path, Func<string, BaseLoader?> load)
    {
        using var game = new LoaderFixture();
        using var log = EngineLogCapture.Start();
        var calls = new List<bool>();

        var loader = load(path)!;
        // Added after the load has already failed, the callback still runs, with false and within
        // this call.
        loader.AddCallback((ok, _) => calls.Add(ok));

        Assert.True(loader.IsCompleted);
        Assert.False(loader.IsSuccess);
        Assert.True(loader.IsError);
        Assert.Null(loader.ResultObject);
        Assert.Equal([false], calls);
        // Compares whole log lines, so the entry must end right after the arrow and its space.
        Assert.Contains($"Load failed [{path}] Sync => ", log.Errors);
    }

    [Fact]
    public void A_damaged_bundle_fails_every_file_loader_on_it()
    {
        using var game = new LoaderFixture();
        var stored = Path.Combine(game.Package, "bundles", "android", Gantry.Resource.ResConfig.GetStoragePath("ui/windows.k"));
        // Three bytes replace the stored bundle before any loader is asked for it, so the load
        // below meets the damaged content.
        File.WriteAllBytes(stored, [1, 2, 3]);

        var loader = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Sync)!;

        Assert.False(loader.IsSuccess);
        Assert.Null(loader.loaderAsset);
        Assert.Equal(1, Gantry.Resource.AssetBundleUtils.GetErrorBundleSinceStart());
    }
}
