/*
 * Tests the singleton bases, plain, destroyable and component, together with EngineSlot, which
 * holds one value per engine. Reading Instance creates a singleton on demand unless
 * isQuitApplication is set. DestroyAll then tears the destroyable ones down by ascending
 * destroyQueue, and they record this in a shared log. Tests that need the flag set it by hand, and
 * CoreRunner.Init clears it again.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Tests.Runtime;

public class SingletonTests
{
    // Tests of one class run one after another, so the log can be shared by the managers below.
    private static readonly List<string> log = [];

    public SingletonTests() => log.Clear();

    /// <summary>
    /// Logs the name of the concrete type, so the managers below differ only in their queue.
    /// </summary>
    private abstract class Recorded<T> : DestroyableSingleton<T> where T : Recorded<T>, new()
    {
        public override void Destroy() => log.Add($"{typeof(T).Name}.Destroy");
    }

    private sealed class Plain : Recorded<Plain>;

    private sealed class ObjectLoads : Recorded<ObjectLoads>
    {
        /// <summary>
        /// A bare number between the default queue and the loader queue, to show that values
        /// without a name are sorted in as well.
        /// </summary>
        public override int destroyQueue => 499;
    }

    private sealed class Loaders : Recorded<Loaders>
    {
        public override int destroyQueue => DestroyQueue.Loader;
    }

    private sealed class LuaHost : Recorded<LuaHost>
    {
        public override int destroyQueue => DestroyQueue.Lua;
    }

    /// <summary>Looks around during its own teardown, like a manager that still talks to the Lua host.</summary>
    private sealed class Curious : DestroyableSingleton<Curious>
    {
        /// <summary>
        /// Its own entry is already cleared when this runs, so Instance gives null here, while a
        /// manager in a later queue still answers.
        /// </summary>
        public override void Destroy() =>
            log.Add($"Curious sees itself={Instance is not null} lua={LuaHost.Instance is not null}");
    }

    private sealed class Failing : DestroyableSingleton<Failing>
    {
        /// <summary>
        /// Throws so that a test can show the remaining managers are still destroyed.
        /// </summary>
        public override void Destroy() => throw new InvalidOperationException("failing manager gives up");
    }

    private sealed class Settings : NonMonoSingleton<Settings>;

    private sealed class Session : NonMonoDestroyableSingleton<Session>
    {
        public override void Destroy() => log.Add("Session.Destroy");
    }

    private sealed class Hub : MonoSingleton<Hub>;

    [Fact]
    public void An_engine_slot_keeps_one_value_per_engine_each_starting_from_its_initial_value()
    {
        using var host = new HeadlessHost();
        var slot = new EngineSlot<List<string>>(() => ["initial"]);
        // Changes the stored list in place, while the next line stores a new one; both changes
        // must stay within this engine.
        slot.Value.Add("first engine");
        slot.Value = [.. slot.Value, "replaced"];

        string[] seenByAnotherEngine = [];
        // The second engine lives on its own thread, and Join makes its result ready before it is
        // read.
        var otherEngine = new Thread(() =>
        {
            using var other = new HeadlessHost();
            seenByAnotherEngine = [.. slot.Value];
        });
        otherEngine.Start();
        otherEngine.Join();

        Assert.Equal(["initial"], seenByAnotherEngine);
        Assert.Equal(["initial", "first engine", "replaced"], slot.Value);
    }

    [Fact]
    public void Teardown_goes_by_ascending_queue_whatever_the_registration_order_and_a_failure_stops_nothing()
    {
        using var host = new HeadlessHost();
        // The exception of the failing manager must not escape DestroyAll; it is looked for among
        // the captured log lines.
        using var logged = EngineLog.Capture();
        // The Lua host is created first yet must go last, so creation order cannot explain the
        // result.
        _ = LuaHost.Instance;
        _ = Failing.Instance;
        _ = Loaders.Instance;
        _ = Plain.Instance;
        _ = ObjectLoads.Instance;

        DestroyableSingletonTracker.DestroyAll();

        Assert.Equal(["Plain.Destroy", "ObjectLoads.Destroy", "Loaders.Destroy", "LuaHost.Destroy"], log);
        Assert.Contains(logged.Entries, line => line.Message.Contains("failing manager gives up"));
    }

    [Fact]
    public void A_manager_whose_turn_has_not_come_still_answers_while_a_cleared_one_answers_null()
    {
        using var host = new HeadlessHost();
        _ = LuaHost.Instance;
        _ = Curious.Instance;
        // Without the flag, Curious would create a fresh instance by reading its own Instance
        // during the teardown.
        CoreRunner.isQuitApplication = true;

        DestroyableSingletonTracker.DestroyAll();

        Assert.Equal(["Curious sees itself=False lua=True", "LuaHost.Destroy"], log);
    }

    [Fact]
    public void After_teardown_nothing_is_registered_and_nothing_is_made_again_while_quitting()
    {
        using var host = new HeadlessHost();
        // With nothing registered this is harmless and leaves the log empty.
        DestroyableSingletonTracker.DestroyAll();
        Assert.Empty(log);

        var first = Plain.Instance;
        Assert.Same(first, Plain.Instance);
        CoreRunner.isQuitApplication = true;
        DestroyableSingletonTracker.DestroyAll();
        // The first call emptied the register, so the second finds nothing and Destroy is logged
        // once.
        DestroyableSingletonTracker.DestroyAll();

        Assert.Equal(["Plain.Destroy"], log);
        Assert.Null(Plain.Instance);

        // Clearing the flag allows creation again, and the new object is not the one torn down.
        CoreRunner.Init();
        var fresh = Plain.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
    }

    [Fact]
    public void Plain_singletons_live_for_the_run_and_a_destroyable_one_is_remade_after_DestroyInstance()
    {
        using var host = new HeadlessHost();
        Assert.Same(Settings.Instance, Settings.Instance);

        // Destroying before first use must not create an instance just to destroy it.
        Session.DestroyInstance();
        Assert.Empty(log);

        var session = Session.Instance;
        Assert.Same(session, Session.Instance);
        Session.DestroyInstance();
        Assert.Equal(["Session.Destroy"], log);
        Assert.NotSame(session, Session.Instance);
    }

    [Fact]
    public void A_component_singleton_uses_one_already_in_the_scene_before_making_one_on_the_runner()
    {
        using var host = new HeadlessHost();
        var placed = new SceneObject("placed").AddComponent<Hub>();

        Assert.Same(placed, Hub.Instance);
        // Finding the placed component was enough; not even the runner's object was created.
        Assert.Null(host.World.FindObject(CoreRunner.RunnerObjectName));
        Assert.False(Hub.IsDestroyed);

        // With the placed one gone, the next read has to make a new component on the runner.
        EngineObject.DestroyNow(placed.SceneObject);
        Assert.True(Hub.IsDestroyed);

        var made = Hub.Instance;
        Assert.NotNull(made);
        Assert.Same(CoreRunner.GetRunner()!.SceneObject, made.SceneObject);
    }

    [Fact]
    public void A_component_singleton_answers_null_while_quitting_even_though_it_still_exists()
    {
        using var host = new HeadlessHost();
        var hub = Hub.Instance!;
        CoreRunner.isQuitApplication = true;

        Assert.Null(Hub.Instance);
        // Null means that access is refused; the component itself has not been destroyed.
        Assert.True(EngineObject.IsAlive(hub));
    }

    [Fact]
    public void A_component_singleton_forgets_its_instance_when_the_application_quits()
    {
        using var host = new HeadlessHost();
        var hub = Hub.Instance!;
        host.Application.Shutdown();

        Assert.True(Hub.IsDestroyed);
        // Shutdown clears the reference but leaves the component alive, so IsDestroyed can be true
        // for one that still exists.
        Assert.True(EngineObject.IsAlive(hub));
    }

    [Fact]
    public void Nothing_is_created_while_quitting()
    {
        using var host = new HeadlessHost();
        CoreRunner.isQuitApplication = true;

        Assert.Null(Plain.Instance);
        Assert.Null(Hub.Instance);
        Assert.Null(CoreRunner.GetRunner());
        // The refused calls must leave no trace, not even an empty runner object.
        Assert.Empty(host.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void Each_engine_has_its_own_singletons_and_its_own_quitting_flag()
    {
        using var first = new HeadlessHost();
        var plain = Plain.Instance;
        CoreRunner.isQuitApplication = true;
        // The inner host takes over while it lives and starts with the flag clear. Disposing it
        // brings back the outer one.
        using (new HeadlessHost())
        {
            Assert.False(CoreRunner.isQuitApplication);
            Assert.NotSame(plain, Plain.Instance);
        }
        // Read while the outer flag is still set: an instance that already exists is returned,
        // only creation is refused.
        Assert.Same(plain, Plain.Instance);
    }
}
