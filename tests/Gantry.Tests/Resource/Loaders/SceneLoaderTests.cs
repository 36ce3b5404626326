/*
 * Follows a scene loader from request to unload against a running game world. Loading needs host
 * steps, during which the scene is opened beside the others and, unless told otherwise, made
 * active; the flags that hold it back or keep the old scene active are set right after the
 * request, before the first step. Unloading also takes steps, and its callbacks and the disposal
 * of the loader depend on the loader's own scene being gone. The remaining tests cover a missing
 * scene, a scene closed by other means, repeated unloads and disposal through the factory.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Tests.Assets;
using Gantry.Resource.Loaders;

namespace Gantry.Tests.Resource.Loaders;

public class SceneLoaderTests
{
    /// <summary>
    /// The scene is known to the world by the file name without folder and extension, here
    /// battle_01.
    /// </summary>
    private const string Battle = "maps/battle_01.scene";

    [Fact]
    public void An_additive_scene_loads_beside_the_open_ones_and_unloads_again()
    {
        using var game = new LoaderFixture();
        var world = game.Host.World;
        var main = world.ActiveScene;
        var seenAtCompletion = new List<string>();
        // The callback records the root objects at the moment of completion, which proves that the
        // scene is filled before the callback runs and not some steps later.
        var loader = LoaderFactory.LoadScene(Battle, LoaderMode.Async, (ok, l) =>
            seenAtCompletion.AddRange(((SceneLoader)l).scene!.RootObjects.Select(root => $"{root.Name} {ok}")))!;
        Assert.Equal("battle_01", loader.SceneName);

        Assert.True(game.StepUntil(() => loader.IsCompleted));
        var scene = loader.scene!;
        Assert.True(loader.IsSuccess);
        // What the loader offers as its result is the file loader beneath it; the scene is reached
        // through the scene field, and Asset stays null.
        Assert.Same(loader.loaderFile, loader.ResultObject);
        Assert.Null(loader.Asset);
        Assert.Equal(["Board True"], seenAtCompletion);
        Assert.Same(scene, world.ActiveScene);
        // Awake has run exactly once by completion, so opening the scene did not wake its objects
        // twice.
        Assert.Equal(1, scene.RootObjects[0].GetComponent<LoaderTestIcon>()!.awakeCount);
        Assert.Contains(main, world.Scenes);

        var unloaded = 0;
        LoaderFactory.UnloadSceneAsync(loader, () => unloaded++);
        // The unload only starts here; the callback must not run inside the call.
        Assert.Equal(0, unloaded);
        Assert.True(game.StepUntil(() => unloaded > 0));
        // The wait above ends at any count over 0, so this line is the one that catches a doubled
        // callback.
        Assert.Equal(1, unloaded);
        Assert.DoesNotContain(scene, world.Scenes);
        // With the active scene gone, the world falls back to the one that was open before.
        Assert.Same(main, world.ActiveScene);
        Assert.True(loader.IsDisposed);
        Assert.Equal(0, game.Factory.GetCount<SceneLoader>());
        Assert.True(loader.loaderFile is null);
    }

    [Fact]
    public void Holding_activation_back_holds_the_scene_until_it_is_allowed()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadScene(Battle)!;
        loader.allowSceneActivation = false;

        // Several steps pass, to show that the load really waits and is not merely slow.
        game.Host.Step(5);
        Assert.False(loader.IsCompleted);
        Assert.Null(game.Host.World.GetScene("battle_01"));
        Assert.False(loader.allowSceneActivation);

        loader.SetAllowSceneActivation(true);
        Assert.True(game.StepUntil(() => loader.IsCompleted));
        // The flag reads false after completion although activation was allowed, so it cannot be
        // used to tell whether the scene was let through.
        Assert.False(loader.allowSceneActivation);
        Assert.NotNull(game.Host.World.GetScene("battle_01"));
    }

    [Fact]
    public void Without_activation_after_load_the_active_scene_stays()
    {
        using var game = new LoaderFixture();
        var active = game.Host.World.ActiveScene;
        var loader = LoaderFactory.LoadScene(Battle)!;
        loader.activeAfterLoaded = false;

        Assert.True(game.StepUntil(() => loader.IsCompleted));
        Assert.Same(active, game.Host.World.ActiveScene);
    }

    [Fact]
    public void A_bundle_without_the_named_scene_fails_the_load_instead_of_waiting_for_ever()
    {
        using var game = new LoaderFixture();
        // Points the ghost path at the bundle of the battle scene: the bundle can be opened, but
        // it holds no scene named ghost.
        game.MapAsset("maps/ghost.scene", "maps/battle_01.scene.k");
        using var log = EngineLogCapture.Start();

        var loader = LoaderFactory.LoadScene("maps/ghost.scene")!;

        // The failure is known when the call returns, even for an Async load, so nobody waits for
        // a scene that cannot come.
        Assert.True(loader.IsCompleted);
        Assert.False(loader.IsSuccess);
        Assert.Null(loader.loaderFile);
        Assert.Contains(log.Errors, line => line.Contains("holds no scene ghost"));
        // This compares a whole log line, including the space at its end, and not a part of one.
        Assert.Contains("Load failed [maps/ghost.scene] Async => ", log.Errors);
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_open_calls_back_at_once()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadScene(Battle)!;
        Assert.True(game.StepUntil(() => loader.IsCompleted));
        // The scene is closed through the world, without the loader. UnloadAsync then has nothing
        // to wait for, so it calls back and disposes the loader within the call.
        game.Host.World.UnloadScene(loader.scene!);

        var unloaded = 0;
        loader.UnloadAsync(() => unloaded++);

        Assert.Equal(1, unloaded);
        Assert.True(loader.IsDisposed);
    }

    [Fact]
    public void Another_scene_unloading_meanwhile_neither_calls_back_nor_disposes_the_loader()
    {
        using var game = new LoaderFixture();
        var world = game.Host.World;
        var other = world.CreateScene("other");
        var loader = LoaderFactory.LoadScene(Battle)!;
        Assert.True(game.StepUntil(() => loader.IsCompleted));

        var unloaded = 0;
        loader.UnloadAsync(() => unloaded++);
        // The other scene goes while the loader's own unload is still pending. The loader must
        // tell the two apart, so the count stays 0 until its own scene has closed.
        world.UnloadScene(other);

        Assert.Equal(0, unloaded);
        Assert.False(loader.IsDisposed);
        Assert.True(game.StepUntil(() => unloaded == 1));
    }

    [Fact]
    public void A_second_unload_while_the_scene_closes_calls_both_back_once_even_when_the_first_throws()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadScene(Battle)!;
        Assert.True(game.StepUntil(() => loader.IsCompleted));
        using var log = EngineLogCapture.Start();

        var calls = new List<string>();
        loader.UnloadAsync(() =>
        {
            calls.Add("first");
            throw new InvalidOperationException("a failing callback");
        });
        // Joins the unload already under way. Its callback must run after the first one, even
        // though that one throws; the exception ends up in the log.
        loader.UnloadAsync(() => calls.Add("second"));

        Assert.True(game.StepUntil(() => calls.Count == 2));
        // Extra steps after both calls give a repeated callback the chance to show up in the list.
        game.Host.Step(5);
        Assert.Equal(["first", "second"], calls);
        Assert.True(loader.IsDisposed);
        Assert.Contains(log.Errors, line => line.Contains("a failing callback"));
    }

    [Fact]
    public void A_scene_loader_disposed_by_the_collector_closes_its_scene()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadScene(Battle)!;
        Assert.True(game.StepUntil(() => loader.IsCompleted));
        var scene = loader.scene!;
        // Taken while the scene is open, since it is needed to check the object after the scene
        // has closed.
        var board = scene.RootObjects[0];

        // No UnloadAsync is called here: disposal through the factory alone has to close the scene
        // and destroy its objects.
        LoaderFactory.ReleaseLoader(loader, gcNow: true);
        game.Host.Step(2);

        Assert.True(loader.IsDisposed);
        Assert.False(scene.IsLoaded);
        Assert.False(EngineObject.IsAlive(board));
    }
}
