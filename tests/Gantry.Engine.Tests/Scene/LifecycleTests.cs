/*
 * Pins down when behaviours receive their callbacks and in what order, from Awake to OnDestroy.
 * Most tests attach Recorder behaviours, which write entries such as "a.Update", run frames with
 * host.Step and compare the whole log, so an extra, missing or misplaced callback fails the test.
 * MakeRecorded lets several recorders share one log, which shows the order between objects. The
 * later tests change the hierarchy or the scenes from inside the teardown itself.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void Adding_to_an_active_object_wakes_and_enables_inside_the_call_then_starts_before_the_first_update()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        recorder.Log = log;
        Assert.Empty(log); // the log was swapped in after Awake and OnEnable ran
        var second = new SceneObject("b");
        var other = second.AddComponent<Recorder>();
        Assert.Equal(["b.Awake", "b.OnEnable"], other.Log);

        other.Log = log;
        // Both Starts come before the first Update, and each frame finishes the Updates of both
        // objects before it begins the LateUpdates.
        host.Step(2);

        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], log);
    }

    [Fact]
    public void An_object_made_inactive_wakes_only_when_activated_and_only_once()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        // The child itself stays switched on; it is inactive through its parent, and that is
        // enough to hold back Awake.
        child.Transform.SetParent(parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(recorder.Log);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], recorder.Log);
        // A second round of off and on repeats OnDisable and OnEnable but not Awake.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable", "child.OnDisable", "child.OnEnable"], recorder.Log);
    }

    [Fact]
    public void A_disabled_behaviour_still_wakes_but_is_not_enabled_or_started()
    {
        using var host = new HeadlessHost();
        var sceneObject = new SceneObject("a");
        sceneObject.SetActive(false);
        var recorder = sceneObject.AddComponent<Recorder>();
        // Set while the object is inactive, so the behaviour is already disabled when the object
        // wakes.
        recorder.Enabled = false;
        sceneObject.SetActive(true);
        host.Step();
        Assert.Equal(["a.Awake"], recorder.Log);

        // OnEnable runs within this assignment, while Start waits for the next frame and comes
        // just before the first Update.
        recorder.Enabled = true;
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], recorder.Log);
    }

    [Fact]
    public void SetActive_runs_enable_and_disable_down_the_hierarchy_skipping_children_switched_off_themselves()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var root = MakeRecorded("root", null, log);
        var child = MakeRecorded("child", root, log);
        MakeRecorded("grandchild", child, log);
        var off = MakeRecorded("off", root, log);
        off.SceneObject.SetActive(false);
        // Drops what the setup logged, including off's own OnDisable, so the lists below hold just
        // the effects of switching the root.
        log.Clear();

        // Callbacks run from the parent down. The object named off is missing from both lists
        // because its own switch keeps it inactive either way.
        root.SceneObject.SetActive(false);
        Assert.Equal(["root.OnDisable", "child.OnDisable", "grandchild.OnDisable"], log);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // Switching the root leaves the child's own flag alone, which is how the child comes back
        // when the root does.
        Assert.True(child.SceneObject.ActiveSelf);

        log.Clear();
        root.SceneObject.SetActive(true);
        Assert.Equal(["root.OnEnable", "child.OnEnable", "grandchild.OnEnable"], log);
    }

    [Fact]
    public void Destroy_waits_for_the_frames_updates_while_DestroyNow_tears_down_at_once()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var deferred = MakeRecorded("deferred", null, log);
        var child = MakeRecorded("child", deferred, log);
        var immediate = MakeRecorded("immediate", null, log);
        host.Step();
        // Start has run in the first frame, so the later lists hold updates and teardown alone.
        log.Clear();

        EngineObject.Destroy(deferred.SceneObject);
        Assert.True(EngineObject.IsAlive(deferred.SceneObject));
        EngineObject.DestroyNow(immediate.SceneObject);
        // Both callbacks have run by the time DestroyNow returns, with no frame in between.
        Assert.Equal(["immediate.OnDisable", "immediate.OnDestroy"], log);
        Assert.False(EngineObject.IsAlive(immediate));
        Assert.False(EngineObject.IsAlive(immediate.SceneObject));

        log.Clear();
        host.Step();
        // The object scheduled for destruction still gets this frame's callbacks, then goes.
        Assert.Equal(["deferred.Update", "child.Update", "deferred.LateUpdate", "child.LateUpdate",
            "deferred.OnDisable", "child.OnDisable", "deferred.OnDestroy", "child.OnDestroy"], log);
        // Destroying an object takes its children, their components and their transforms with it.
        // OnDisable runs through the whole hierarchy before the first OnDestroy.
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(child.Transform));
        Assert.Empty(host.World.ActiveScene.RootObjects);
        // Destroyed behaviours must also leave the update lists, or they would still be called.
        Assert.Equal(0, host.World.UpdatingCount);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        using var host = new HeadlessHost();
        var sceneObject = new SceneObject("a");
        var recorder = sceneObject.AddComponent<Recorder>();
        EngineObject.Destroy(recorder);
        // Until the frame runs, the component is still attached and found. It even gets its Start
        // and updates in that frame before it is removed.
        Assert.Same(recorder, sceneObject.GetComponent<Recorder>());
        host.Step();
        Assert.Null(sceneObject.GetComponent<Recorder>());
        Assert.True(EngineObject.IsAlive(sceneObject));
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], recorder.Log);
    }

    [Fact]
    public void A_behaviour_enabled_during_update_starts_and_updates_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder? late = null;
        var spawner = MakeRecorded("spawner", null, log);
        spawner.OnUpdated = _ =>
        {
            // The spawner updates in each frame, so this keeps it from making a second object in
            // the next one.
            if (late is not null) return;
            late = new SceneObject("late").AddComponent<Recorder>();
            late.Log = log;
        };
        host.Step();
        // The newcomer gets neither Start nor LateUpdate in the frame that made it. In the next
        // frame its Start comes before the spawner's Update.
        Assert.Equal(["spawner.Start", "spawner.Update", "spawner.LateUpdate"], log);
        log.Clear();
        host.Step();
        Assert.Equal(["late.Start", "spawner.Update", "late.Update", "spawner.LateUpdate", "late.LateUpdate"], log);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        using var log = EngineLog.Capture();
        var failing = new SceneObject("failing").AddComponent<Recorder>();
        failing.OnUpdated = _ => throw new InvalidOperationException("boom");
        // Created after the failing one, so its Update comes later in the same pass and shows that
        // the pass went on.
        var healthy = new SceneObject("healthy").AddComponent<Recorder>();
        host.Step();
        Assert.Contains("healthy.Update", healthy.Log);
        Assert.Contains(log.Errors, e => e.Exception is InvalidOperationException && e.Context == failing);
    }

    [Fact]
    public void A_pass_goes_on_after_a_throwing_member_skips_one_disabled_during_it_and_a_re_enabled_member_starts_no_second_time()
    {
        using var host = new HeadlessHost();
        using var errors = EngineLog.Capture();
        var log = new List<string>();
        var first = MakeRecorded("first", null, log);
        var failing = MakeRecorded("failing", null, log);
        var last = MakeRecorded("last", null, log);
        // Uses up the Starts, so a Start in the later log would mean that a member was started
        // twice.
        host.Step();
        log.Clear();
        failing.OnUpdated = _ => throw new InvalidOperationException("boom");
        // Runs early in the pass, so last is disabled before its turn: OnDisable is logged at once
        // and its Update is skipped.
        first.OnUpdated = _ => last.Enabled = false;

        host.Step();
        first.OnUpdated = null;
        // Enabled between frames: OnEnable runs here, and the next frame updates the member with
        // no new Start.
        last.Enabled = true;
        host.Step();

        Assert.Equal(
            ["first.Update", "last.OnDisable", "failing.Update", "first.LateUpdate", "failing.LateUpdate", "last.OnEnable",
             "first.Update", "failing.Update", "last.Update", "first.LateUpdate", "failing.LateUpdate", "last.LateUpdate"],
            log);
        // The failing member throws in both frames, so one exception does not take it out of the
        // list.
        Assert.Equal(2, errors.Errors.Count(e => e.Context == failing));
    }

    /// <summary>
    /// The shared log is put in after AddComponent, so Awake and OnEnable of an active object are
    /// not in it. The parent is set first, so the component is added when the object is already in
    /// its place.
    /// </summary>
    private static Recorder MakeRecorded(string name, Recorder? parent, List<string> log)
    {
        var sceneObject = new SceneObject(name);
        if (parent is not null) sceneObject.Transform.SetParent(parent.Transform);
        var recorder = sceneObject.AddComponent<Recorder>();
        recorder.Log = log;
        return recorder;
    }

    /// <summary>
    /// Moves the chosen transforms to the root from inside its own teardown callbacks. A property
    /// left null makes that callback do nothing.
    /// </summary>
    private sealed class MovesOut : Behaviour
    {
        public Transform? OnDisableMoves { get; set; }

        public Transform? OnDestroyMoves { get; set; }

        protected override void OnDisable() => OnDisableMoves?.SetParent(null);

        protected override void OnDestroy() => OnDestroyMoves?.SetParent(null);
    }

    [Fact]
    public void A_child_moved_out_of_a_hierarchy_being_destroyed_lives_on_unless_it_was_already_torn_down()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = MakeRecorded("parent", null, log);
        var kept = MakeRecorded("kept", parent, log);
        var pooled = MakeRecorded("pooled", parent, log);
        var late = MakeRecorded("late", parent, log);
        var mover = parent.SceneObject.AddComponent<MovesOut>();
        // The parent's OnDisable frees kept and its OnDestroy frees pooled, both before those
        // children reach their own OnDestroy, so both survive.
        mover.OnDisableMoves = kept.Transform;
        mover.OnDestroyMoves = pooled.Transform;
        // The last child moves out from its own OnDestroy, once it is torn down.
        late.SceneObject.AddComponent<MovesOut>().OnDestroyMoves = late.Transform;
        log.Clear();

        EngineObject.DestroyNow(parent.SceneObject);

        Assert.True(parent.IsDestroyed && late.IsDestroyed);
        Assert.False(kept.IsDestroyed || pooled.IsDestroyed);
        Assert.Equal([kept.SceneObject, pooled.SceneObject], host.World.ActiveScene.GetRootObjects());
        // Every child is disabled, even kept, which has left by then. After the teardown the two
        // survivors are enabled again, while late, which moved out after its own OnDestroy, stays
        // destroyed.
        Assert.Equal(
            ["parent.OnDisable", "kept.OnDisable", "pooled.OnDisable", "late.OnDisable", "parent.OnDestroy", "late.OnDestroy", "kept.OnEnable", "pooled.OnEnable"],
            log);
        host.Step();
        // A survivor is back in the update lists, not merely alive.
        Assert.Contains("pooled.Update", log);
    }

    /// <summary>
    /// Changes the world's set of scenes while the engine may be walking through it: it unloads one
    /// scene, if given, then adds another with a new object in it.
    /// </summary>
    private sealed class ChangesScenesOnDestroy : Behaviour
    {
        public GameScene? Unloads { get; set; }

        protected override void OnDestroy()
        {
            if (Unloads is not null) SceneObject.World.UnloadScene(Unloads);
            var made = SceneObject.World.CreateScene("made on destroy");
            SceneObject.World.MoveToScene(new SceneObject("left behind"), made);
        }
    }

    [Fact]
    public void Disposing_the_engine_carries_on_when_OnDestroy_makes_or_unloads_scenes()
    {
        // Disposed by hand rather than with using, because the disposal is what is tested and the
        // checks come after it.
        var host = new HeadlessHost();
        var extra = host.World.CreateScene("extra");
        var survivor = new SceneObject("in extra");
        host.World.MoveToScene(survivor, extra);
        new SceneObject("changer").AddComponent<ChangesScenesOnDestroy>().Unloads = extra;

        host.Dispose();

        Assert.True(survivor.IsDestroyed);
        // Covers the scene made during the disposal too, so the object put into it must have been
        // destroyed as well.
        Assert.All(host.World.Scenes, scene => Assert.Equal(0, scene.RootCount));
    }
}
