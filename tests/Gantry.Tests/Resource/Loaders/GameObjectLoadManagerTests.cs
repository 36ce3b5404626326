/*
 * Checks the bookkeeping behind cloned prefabs: GameObjectLoadManager turns a path into a clone
 * and holds one loader reference for it, and GameObjectPool keeps idle clones on top of that. The
 * tests make clones, get rid of them by different routes, and compare the counts of the manager,
 * the loader or the pool with what is left. Manager and pool belong to the game that LoaderFixture
 * boots, so the fixture is created before either is touched.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Tests.Assets;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Tests.Resource.Loaders;

public class GameObjectLoadManagerTests
{
    private static GameObjectLoadManager Manager => GameObjectLoadManager.Instance!;

    /// <summary>
    /// GetLoader adds a reference of its own, so callers release the loader straight away; after
    /// that RefCount shows what the manager's clones hold. With two clones it goes from 2 to 3 and
    /// back to 2.
    /// </summary>
    private static FileLoader LoaderOf(string path) => LoaderFactory.Instance!.GetLoader<FileLoader>(path, null, LoaderMode.Sync, canDispose: true);

    [Fact]
    public void Clones_of_one_template_in_any_spelling_hold_one_reference_each_and_give_it_back_when_destroyed()
    {
        using var game = new LoaderFixture();
        // Both spellings end at ui/main.prefab: letter case is ignored and the extension may be
        // left out.
        var first = Manager.Instantiate("UI/Main")!;
        var second = Manager.Instantiate("ui/main.prefab")!;
        var loader = LoaderOf("ui/main.prefab");
        LoaderFactory.ReleaseLoader(loader);
        Assert.Equal(2, loader.RefCount);
        Assert.Same(game.LoaderRoot, first.Transform.Parent);
        Assert.True(first.ActiveInHierarchy);

        Manager.Destroy(first);
        // The reference goes back inside Destroy, while the clone itself is checked as gone after
        // a frame.
        Assert.Equal(1, loader.RefCount);
        Manager.Destroy(second);
        game.Host.Step();

        Assert.False(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(second));
        Assert.Equal(0, loader.RefCount);
        Assert.Equal(0, Manager.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_destroyed_clone_is_deactivated_first_unless_destruction_is_immediate(bool immediate, bool activeUntilFrameEnd)
    {
        using var game = new LoaderFixture();
        GantryUtils.useImmediateDestory = immediate;
        var clone = Manager.Instantiate("ui/windows/a")!;

        Manager.Destroy(clone);

        // A clone whose destruction is deferred would stay active for the rest of the frame, so
        // Destroy switches it off first; with immediate destruction ActiveSelf is left as it was.
        Assert.Equal(activeUntilFrameEnd, clone.ActiveSelf);
        game.Host.Step();
        Assert.False(EngineObject.IsAlive(clone));
    }

    [Fact]
    public void A_clone_forced_inactive_is_never_active_while_made_and_sits_under_the_given_parent()
    {
        using var game = new LoaderFixture();
        var parent = new SceneObject("Parent").Transform;

        var clone = Manager.Instantiate("ui/windows/a", forceDeactive: true, parent)!;

        Assert.False(clone.ActiveSelf);
        Assert.Same(parent, clone.Transform.Parent);
        // Awake counts up on the prefab's LoaderTestIcon, so zero shows that the clone was not
        // active even for a moment while it was made.
        Assert.Equal(0, clone.GetComponent<LoaderTestIcon>()!.awakeCount);
    }

    [Fact]
    public void A_clone_under_a_root_node_kind_is_placed_under_that_root()
    {
        using var game = new LoaderFixture();
        var clone = Manager.Instantiate("ui/main", false, NodeType.UI)!;

        Assert.Equal("_UI", clone.Transform.Parent!.Name);
    }

    /// <summary>
    /// Three ways to get no template: an empty path, a file that does not exist, and an image that
    /// is in the build but is no prefab.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ui/missing")]
    [InlineData("ui/common/bg.png")]
    public void A_path_that_gives_no_template_gives_null_and_keeps_no_reference(string path)
    {
        using var game = new LoaderFixture();
        using var log = EngineLogCapture.Start();

        Assert.Null(Manager.Instantiate(path));

        Assert.Equal(0, Manager.Count);
        Assert.All(game.Factory.UnUsesLoaders.Keys, loader => Assert.Equal(0, loader.RefCount));
        Assert.DoesNotContain(log.Errors, line => line.Contains("released more often"));
    }

    [Fact]
    public void Objects_the_manager_did_not_make_and_destroys_while_quitting_are_left_alone()
    {
        using var game = new LoaderFixture();
        var stranger = new SceneObject("Stranger");
        var clone = Manager.Instantiate("ui/main")!;

        Manager.Destroy(stranger);
        // The flag is static and outlives this test, so it is set back right after the one call
        // that needs it.
        CoreRunner.isQuitApplication = true;
        Manager.Destroy(clone);
        CoreRunner.isQuitApplication = false;
        game.Host.Step();

        Assert.True(EngineObject.IsAlive(stranger));
        Assert.True(EngineObject.IsAlive(clone));
        Assert.Equal(1, Manager.Count);
    }

    [Fact]
    public void Destroy_all_gives_every_reference_back_and_leaves_the_clones()
    {
        using var game = new LoaderFixture();
        var clone = Manager.Instantiate("ui/main")!;
        var loader = LoaderOf("ui/main.prefab");
        LoaderFactory.ReleaseLoader(loader);

        Manager.DestroyAll();
        // DestroyAll has already forgotten the clone, so this call treats it like an object the
        // manager did not make: it stays alive and nothing is released twice.
        Manager.Destroy(clone);
        game.Host.Step();

        Assert.True(EngineObject.IsAlive(clone));
        Assert.Equal(0, loader.RefCount);
    }

    [Fact]
    public void Clean_empty_gives_back_the_references_of_clones_destroyed_elsewhere()
    {
        using var game = new LoaderFixture();
        var gone = Manager.Instantiate("ui/main")!;
        var kept = Manager.Instantiate("ui/main")!;
        var loader = LoaderOf("ui/main.prefab");
        LoaderFactory.ReleaseLoader(loader);
        // Destroyed without the manager's knowledge, so its reference stays counted until
        // CleanEmpty looks for dead clones: 2 before, 1 after.
        EngineObject.DestroyNow(gone);

        Manager.CleanEmpty();

        Assert.Equal(1, Manager.Count);
        Assert.Equal(1, loader.RefCount);
        Assert.True(EngineObject.IsAlive(kept));
    }

    [Fact]
    public void The_ordered_teardown_gives_every_reference_back_before_the_factory_disposes_of_its_loaders()
    {
        using var game = new LoaderFixture();
        Manager.Instantiate("ui/windows/a");
        var loader = LoaderOf("ui/windows/a.prefab");
        LoaderFactory.ReleaseLoader(loader);
        using var log = EngineLogCapture.Start();

        // The manager has to release its clones' references while the loaders still exist. The
        // empty error log shows that no release came once too often.
        DestroyableSingletonTracker.DestroyAll();

        Assert.True(loader.IsDisposed);
        Assert.Equal(0, loader.RefCount);
        Assert.Null(loader.loaderAsset);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_pool_hands_a_released_clone_back_and_makes_new_ones_when_empty()
    {
        using var game = new LoaderFixture();
        var pool = GameObjectPool.Instance!;
        var made = pool.Get("ui/main")!;
        Assert.Equal(1, pool.countAll);
        Assert.Equal(GameObjectPool.RootName, made.Transform.Parent!.Name);
        Assert.False(made.ActiveInHierarchy);

        pool.Release("ui/main", made);
        Assert.Equal(1, pool.countInactive);
        Assert.Same(made, pool.Get("ui/main"));
        Assert.Equal(0, pool.countInactive);
        Assert.Equal(1, pool.countActive);

        var another = pool.Get("ui/main")!;
        Assert.NotSame(made, another);
        Assert.Equal(2, pool.countAll);

        // Both clones go back first, so Clear finds them idle. The manager's Count falling to 0
        // shows that the pool makes and destroys its clones through the manager.
        pool.Release("ui/main", made);
        pool.Release("ui/main", another);
        pool.Clear("ui/main");
        game.Host.Step();
        Assert.False(EngineObject.IsAlive(made) || EngineObject.IsAlive(another));
        Assert.Equal(0, Manager.Count);
    }

    [Fact]
    public void The_pool_never_hands_out_a_destroyed_clone_or_one_clone_twice()
    {
        using var game = new LoaderFixture();
        var pool = GameObjectPool.Instance!;
        var destroyed = pool.Get("ui/main")!;
        var twice = pool.Get("ui/main")!;
        // These steps leave the pool with one dead clone and one live clone released twice. The
        // first Get must pass over the dead one and return the live one; the second must make a
        // new clone, since the repeated release adds nothing.
        pool.Release("ui/main", destroyed);
        EngineObject.Destroy(destroyed);
        game.Host.Step();
        pool.Release("ui/main", twice);
        pool.Release("ui/main", twice);

        var first = pool.Get("ui/main");
        var second = pool.Get("ui/main")!;

        Assert.Same(twice, first);
        Assert.NotSame(twice, second);
        Assert.True(EngineObject.IsAlive(second));
        Assert.Equal(0, pool.countInactive);
    }
}
