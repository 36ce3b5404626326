/*
 * Tests routines, the iterators a Behaviour runs step by step across frames. StartRoutine runs a
 * body up to its first yield before it returns, and later frames resume it when the yielded null,
 * wait, nested iterator or other routine allows. The tests record steps in counters and lists,
 * then step a HeadlessHost and compare. Much of the rest concerns endings: stopping, disabling,
 * deactivating or destroying the owner, exceptions, and what happens to routines that wait on one
 * that was stopped.
 */
using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Loop;

public class RoutineTests
{
    /// <summary>
    /// An empty behaviour, since a routine needs an owner to run on.
    /// </summary>
    private sealed class Host : Behaviour;

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_null_resumes_once_per_frame()
    {
        using var host = new HeadlessHost();
        var steps = new List<int>();
        var owner = new SceneObject("owner").AddComponent<Host>();
        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }

        var routine = owner.StartRoutine(Body());
        // Frame count 0 shows that the first step ran before any frame.
        Assert.Equal([0], steps);
        host.Step(3);
        Assert.Equal([0, 1, 2], steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Nested_routines_run_their_first_step_at_once_and_the_parent_resumes_when_they_end()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = new SceneObject("owner").AddComponent<Host>();
        IEnumerator Instant()
        {
            log.Add("instant");
            yield break;
        }
        IEnumerator Child()
        {
            log.Add("child 1");
            yield return null;
            log.Add("child 2");
        }
        IEnumerator Parent()
        {
            log.Add("parent 1");
            // Instant ends without yielding, so the parent carries on within the same call and
            // "parent 2" follows at once.
            yield return Instant();
            log.Add("parent 2");
            yield return Child();
            log.Add("parent 3");
            // Waits on a routine already started on the owner, not on a bare iterator. Both forms
            // run the child's first step immediately.
            yield return owner.StartRoutine(Child());
            log.Add("parent 4");
        }

        owner.StartRoutine(Parent());
        Assert.Equal(["parent 1", "instant", "parent 2", "child 1"], log);
        host.Step();
        // One frame finishes the first child, resumes the parent and starts the second child, so a
        // parent loses no frame when its child ends.
        Assert.Equal(["parent 1", "instant", "parent 2", "child 1", "child 2", "parent 3", "child 1"], log);
        host.Step();
        Assert.Equal("parent 4", log[^1]);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var owner = new SceneObject("owner").AddComponent<Host>();
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitSeconds(0.25f);
            scaledDone = true;
        }
        IEnumerator Real()
        {
            yield return new WaitSecondsRealtime(0.25f);
            realDone = true;
        }

        // Set before the routines start, so the scaled wait gains nothing from the first three
        // frames.
        Time.TimeScale = 0f;
        owner.StartRoutine(Scaled());
        owner.StartRoutine(Real());
        host.Step(2);
        Assert.False(realDone);
        // The real-time wait needs three frames of 0.1 s: 0.2 is short of 0.25 and 0.3 passes it.
        // The scaled wait takes the same three frames once the scale is back at 1.
        host.Step();
        Assert.True(realDone);
        Assert.False(scaledDone);
        Time.TimeScale = 1f;
        host.Step(2);
        Assert.False(scaledDone);
        host.Step();
        Assert.True(scaledDone);
    }

    [Fact]
    public void WaitUntil_tests_its_predicate_once_per_frame_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Host>();
        var tests = 0;
        var ready = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() =>
            {
                tests++;
                return ready;
            });
        }

        var routine = owner.StartRoutine(Body());
        // Starting the routine reaches the yield but does not test the predicate; the first test
        // comes in the next frame.
        Assert.Equal(0, tests);
        host.Step(3);
        Assert.Equal(3, tests);
        ready = true;
        host.Step();
        Assert.Equal(4, tests);
        Assert.True(routine.IsDone);
        // A further frame shows that a finished wait no longer calls its predicate.
        host.Step();
        Assert.Equal(4, tests);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_frame_is_drawn()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Host>();
        var order = new List<string>();
        // Marks when drawing happens, so the list shows which came first.
        using var render = host.Loop.AddPhaseHandler(FramePhase.Render, () => order.Add("render"));
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("end of frame");
        }

        owner.StartRoutine(Body());
        host.Step();
        Assert.Equal(["render", "end of frame"], order);
    }

    [Fact]
    public void StopRoutine_StopAllRoutines_and_disabling_the_host_each_stop_routines()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Host>();
        var ticks = new int[3];
        // Never ends by itself, so its slot stops rising only when something stops the routine.
        // Starting it counts once, and each later frame once more.
        IEnumerator Counter(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }

        var first = owner.StartRoutine(Counter(0));
        owner.StartRoutine(Counter(1));
        owner.StopRoutine(first);
        host.Step();
        // Slot 0 has only its first step, while slot 1 has that and one frame: stopping one
        // routine leaves its sibling running.
        Assert.Equal([1, 2, 0], ticks);
        owner.StopAllRoutines();
        host.Step();
        Assert.Equal([1, 2, 0], ticks);

        owner.StartRoutine(Counter(2));
        owner.Enabled = false;
        host.Step();
        Assert.Equal(1, ticks[2]);
        // Enabling the owner does not bring back the stopped routine, so a new one is started, and
        // its first step raises the slot to 2.
        owner.Enabled = true;
        owner.StartRoutine(Counter(2));
        owner.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(2, ticks[2]);
        // On an inactive object StartRoutine returns a routine that is already done and does not
        // run even the first step, so the slot stays at 2.
        Assert.True(owner.StartRoutine(Counter(2)).IsDone);
        Assert.Equal(2, ticks[2]);

        owner.SceneObject.SetActive(true);
        // This start makes 3 and the next frame 4. A higher count would mean that an earlier
        // routine had come back with the object.
        var last = owner.StartRoutine(Counter(2));
        Gantry.Engine.Core.EngineObject.Destroy(owner.SceneObject);
        host.Step(2);
        Assert.True(last.IsDone);
        Assert.Equal(4, ticks[2]); // the first step, then one more in the frame whose end destroyed it
    }

    [Fact]
    public void A_routine_that_stops_its_hosts_routines_stops_itself()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Host>();
        var resumed = false;
        IEnumerator Body()
        {
            // Runs inside the StartRoutine call, before the caller has the routine in hand, so the
            // owner must already know the routine in order to stop it.
            owner.StopAllRoutines();
            yield return null;
            resumed = true;
        }

        var routine = owner.StartRoutine(Body());
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.False(resumed);
    }

    [Fact]
    public void A_throwing_condition_ends_only_its_routine_and_a_wait_of_NaN_seconds_ends_next_frame()
    {
        using var host = new HeadlessHost();
        using var log = EngineLog.Capture();
        var owner = new SceneObject("owner").AddComponent<Host>();
        var ticks = 0;
        var waitsDone = 0;
        IEnumerator Failing() { yield return new WaitUntil(() => throw new InvalidOperationException("gone")); }
        IEnumerator Ticking() { while (true) { ticks++; yield return null; } }
        // Comparisons with NaN are false, so a plain check that the time has been reached would
        // never pass. The wait has to end anyway, in scaled and in real time.
        IEnumerator Scaled() { yield return new WaitSeconds(float.NaN); waitsDone++; }
        IEnumerator Real() { yield return new WaitSecondsRealtime(float.NaN); waitsDone++; }

        var failing = owner.StartRoutine(Failing());
        owner.StartRoutine(Ticking());
        owner.StartRoutine(Scaled());
        owner.StartRoutine(Real());
        host.Step(3);

        Assert.True(failing.IsDone);
        // The first step plus three frames: the sibling that threw did not hold this routine back.
        Assert.Equal(4, ticks);
        Assert.Equal(2, waitsDone);
        // Exactly one matching error over three frames shows that the failed condition was not
        // tried again, and the context names the owner.
        Assert.Single(log.Errors, e => e.Exception is InvalidOperationException && e.Context == owner);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Calls the action when the awaited routine lets it resume, which makes an unwanted resume
    /// visible.
    /// </summary>
    private static IEnumerator AfterIt(Routine awaited, Action then)
    {
        yield return awaited;
        then();
    }

    [Fact]
    public void Stopping_a_hosts_routines_does_not_run_a_sibling_that_waited_on_one_of_them_once_more()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Host>();
        var resumed = 0;
        var awaited = owner.StartRoutine(Forever());
        var waiter = owner.StartRoutine(AfterIt(awaited, () => resumed++));
        // Stopping ends the awaited routine, and a waiter normally resumes when that happens. Here
        // the waiter is being stopped by the same call, so it must not take that end as its cue.
        owner.StopAllRoutines();
        // The first waiter received its routine as an argument, so reusing the variable does not
        // affect it. This second pair repeats the check by disabling the owner.
        awaited = owner.StartRoutine(Forever());
        owner.StartRoutine(AfterIt(awaited, () => resumed++));
        owner.Enabled = false;
        host.Step();
        Assert.True(waiter.IsDone);
        Assert.Equal(0, resumed);
    }

    [Fact]
    public void A_waiter_elsewhere_that_destroys_the_disabled_host_sees_OnDisable_before_OnDestroy()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Recorder>();
        var watcher = new SceneObject("watcher").AddComponent<Host>();
        var awaited = owner.StartRoutine(Forever());
        // The waiter lives on another object, so disabling the owner does not stop it. It resumes
        // when the awaited routine is stopped and destroys the owner in the middle of being
        // disabled.
        watcher.StartRoutine(AfterIt(awaited, () => EngineObject.DestroyNow(owner)));
        // Drops the entries from creation, so that only the disabling and destruction are
        // compared.
        owner.Log.Clear();

        owner.Enabled = false;

        // No frame has been stepped, so the waiter ran within the assignment to Enabled.
        Assert.True(owner.IsDestroyed);
        Assert.Equal(["owner.OnDisable", "owner.OnDestroy"], owner.Log);
    }

    private sealed class ComesBack : Behaviour
    {
        public int Ticks { get; private set; }

        /// <summary>
        /// Starts a new counter whenever the behaviour is enabled, so a leftover old one would show
        /// up as extra ticks.
        /// </summary>
        protected override void OnEnable() => StartRoutine(Count());

        // Switched off, it switches itself straight back on.
        protected override void OnDisable() => Enabled = true;

        private IEnumerator Count()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_behaviour_that_re_enables_itself_in_OnDisable_keeps_only_the_routine_its_new_OnEnable_started()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<ComesBack>();
        host.Step();
        // One tick from the first step, when the component was added, and one from the frame.
        Assert.Equal(2, owner.Ticks);

        owner.Enabled = false;
        host.Step(2);

        Assert.True(owner.Enabled);
        // Re-enabling starts a new counter, which makes 3, and two frames make 5. Had the old
        // routine survived as well the count would be 7; had the new one been stopped too, it
        // would be 3.
        Assert.Equal(5, owner.Ticks);
    }
}
