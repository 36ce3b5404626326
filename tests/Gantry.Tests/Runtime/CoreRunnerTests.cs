/*
 * Tests the life of CoreRunner: how the one runner is made, how disabling it, StopGame, Destroy or
 * closing the engine tears down the singletons, and how isQuitApplication then keeps new ones from
 * appearing. Small nested singletons and components write to a shared log, and the tests compare
 * its lines to see what ran, in which order and how often. A test creates its HeadlessHost before
 * it touches the runner or a singleton.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Tests.Runtime;

public class CoreRunnerTests
{
    private static readonly List<string> log = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the static log before every one.
    /// </summary>
    public CoreRunnerTests() => log.Clear();

    private sealed class Manager : DestroyableSingleton<Manager>
    {
        public override void Destroy() => log.Add("Manager.Destroy");
    }

    private sealed class LuaHost : DestroyableSingleton<LuaHost>
    {
        /// <summary>
        /// Puts this singleton in the Lua queue, which is torn down after the default queue that
        /// Manager uses.
        /// </summary>
        public override int destroyQueue => DestroyQueue.Lua;

        public override void Destroy() => log.Add("LuaHost.Destroy");
    }

    /// <summary>Shuts down like the start-up component: tells the game it stops, then destroys the runner.</summary>
    private sealed class StartUp : Behaviour
    {
        protected override void OnDisable()
        {
            // Logged before Destroy is called, so the line tells whether the Lua singleton had
            // survived up to this point.
            log.Add($"game stops, Lua reachable={LuaHost.Instance is not null}");
            CoreRunner.Destroy();
        }
    }

    /// <summary>Asks for the runner from its own disable step, as some components do during a shut-down.</summary>
    private sealed class LateCaller : Behaviour
    {
        protected override void OnDisable() => log.Add($"runner during shut-down={CoreRunner.GetRunner() is not null}");
    }

    /// <summary>
    /// Counts live objects only, so a destroyed runner that still sits among the roots is left out.
    /// </summary>
    private static int RunnerObjects(HeadlessHost host) =>
        host.World.ActiveScene.RootObjects.Count(o => o.Name == CoreRunner.RunnerObjectName && !o.IsDestroyed);

    [Fact]
    public void The_first_runner_wins_and_later_ones_destroy_themselves()
    {
        using var host = new HeadlessHost();
        var runner = CoreRunner.GetRunner()!;
        Assert.Equal(CoreRunner.RunnerObjectName, runner.SceneObject.Name);
        Assert.Equal(HideFlags.HideAndDontSave, runner.SceneObject.HideFlags);

        // The surplus runner need not vanish at once; the step that follows gives it the time to
        // remove itself.
        var second = new SceneObject("other").AddComponent<CoreRunner>();
        host.Step();

        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(runner, CoreRunner.GetRunner());
        Assert.Equal(1, RunnerObjects(host));
    }

    [Fact]
    public void Disabling_a_runner_that_is_not_registered_changes_nothing()
    {
        using var host = new HeadlessHost();
        var runner = CoreRunner.GetRunner()!;
        _ = Manager.Instance;
        var second = new SceneObject("other").AddComponent<CoreRunner>();

        // No step has run since it was added, so the second runner still exists and its disabling
        // is really put to the test.
        second.Enabled = false;

        Assert.False(CoreRunner.isQuitApplication);
        Assert.Empty(log);
        Assert.Same(runner, CoreRunner.GetRunner());
    }

    [Fact]
    public void Disabling_the_registered_runner_tears_down_and_afterwards_no_runner_is_made()
    {
        using var host = new HeadlessHost();
        var runner = CoreRunner.GetRunner()!;
        // Reading Instance creates the singleton. The Lua one is made first, so its later place in
        // the log comes from its queue and not from the order of creation.
        _ = LuaHost.Instance;
        _ = Manager.Instance;

        runner.Enabled = false;

        Assert.True(CoreRunner.isQuitApplication);
        Assert.Equal(["Manager.Destroy", "LuaHost.Destroy"], log);
        Assert.Null(CoreRunner.GetRunner());
        // The disabled runner keeps its object, and the refused GetRunner call has not added
        // another.
        Assert.Equal(1, RunnerObjects(host));
    }

    [Fact]
    public void StopGame_tears_down_and_asks_to_quit_and_does_nothing_once_quitting_has_begun()
    {
        using var host = new HeadlessHost();
        _ = Manager.Instance;

        CoreRunner.StopGame();
        Assert.Equal(["Manager.Destroy"], log);
        Assert.True(host.Application.QuitRequested);

        // The log still holds one line afterwards, so the repeated call did not tear down again.
        CoreRunner.StopGame();
        Assert.Equal(["Manager.Destroy"], log);
        Assert.Null(CoreRunner.GetRunner());
    }

    [Fact]
    public void StopGame_while_quitting_with_no_runner_neither_tears_down_nor_quits()
    {
        using var host = new HeadlessHost();
        _ = Manager.Instance;
        // Set by hand, so that quitting has begun without any teardown having happened.
        CoreRunner.isQuitApplication = true;

        CoreRunner.StopGame();

        Assert.Empty(log);
        Assert.False(host.Application.QuitRequested);
    }

    [Fact]
    public void Destroy_tears_down_at_once_so_nothing_is_made_afterwards_until_start_up_clears_the_flag()
    {
        using var host = new HeadlessHost();
        var runner = CoreRunner.GetRunner()!;
        _ = Manager.Instance;

        CoreRunner.Destroy();

        Assert.Equal(["Manager.Destroy"], log);
        Assert.True(CoreRunner.isQuitApplication);
        Assert.Null(CoreRunner.GetRunner());
        // The singletons go and the flag is set inside the call, but the runner's object lives
        // until the next step.
        Assert.True(EngineObject.IsAlive(runner));
        host.Step();
        Assert.False(EngineObject.IsAlive(runner.SceneObject));
        // The runner is removed during that step, and this must not start a second teardown.
        Assert.Equal(["Manager.Destroy"], log);

        // Init clears the quitting flag; without it GetRunner would go on returning null.
        CoreRunner.Init();
        Assert.NotSame(runner, CoreRunner.GetRunner());
        Assert.Equal(1, RunnerObjects(host));
    }

    [Fact]
    public void Destroy_without_a_runner_does_nothing()
    {
        using var host = new HeadlessHost();
        CoreRunner.Destroy();
        Assert.False(CoreRunner.isQuitApplication);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_engine_tears_down_once_whichever_of_start_up_and_runner_goes_first(bool startUpFirst)
    {
        // There is no using here, because disposing the host is the action under test and must
        // happen before the log is read.
        var host = new HeadlessHost();
        // The order of creation decides which component is disabled first when the host closes.
        if (startUpFirst) new SceneObject("StartUp").AddComponent<StartUp>();
        _ = CoreRunner.GetRunner();
        if (!startUpFirst) new SceneObject("StartUp").AddComponent<StartUp>();
        new SceneObject("late").AddComponent<LateCaller>();
        _ = LuaHost.Instance;
        _ = Manager.Instance;

        host.Dispose();

        // When start-up goes first, it still reaches Lua and its Destroy call runs the teardown.
        // When the runner goes first, the singletons are already gone as start-up logs. Either way
        // each is destroyed once, and the late caller gets no runner.
        string[] expected = startUpFirst
            ? ["game stops, Lua reachable=True", "Manager.Destroy", "LuaHost.Destroy", "runner during shut-down=False"]
            : ["Manager.Destroy", "LuaHost.Destroy", "game stops, Lua reachable=False", "runner during shut-down=False"];
        Assert.Equal(expected, log);
    }
}
