/*
 * Checks how Loom takes actions from any thread and runs them on the engine's main thread. The
 * tests queue actions, move the HeadlessHost clock by hand and call Step to run frames, so due
 * times and the frame budget are exact. An action that is still queued when a test asserts has not
 * run, which makes the position of each Step part of what is tested. Worker threads are joined
 * before the first frame, so their actions are all waiting when stepping begins.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Sdk.Ostrel;

namespace Gantry.Tests.Sdk.Ostrel;

/// <summary>The main-thread dispatcher: order, delays, the frame budget and actions queued from other threads.</summary>
public sealed class LoomTests
{
    [Fact]
    public void Actions_run_on_the_main_thread_in_due_order_and_not_before_their_delay()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        // The delayed action is queued first on purpose: it must still run last, because due time
        // goes before queueing order.
        Loom.QueueOnMainThread(() => ran.Add("late"), 2.5f);
        Loom.QueueOnMainThread(() => ran.Add("first"));
        Loom.QueueOnMainThread(() => ran.Add("second"));
        host.Step();
        Assert.Equal(["first", "second"], ran);
        // 2.4 s is just short of the 2.5 s delay, so the count stays at 2; the further 0.1 s makes
        // the action due.
        host.Clock.Advance(2.4);
        host.Step();
        Assert.Equal(2, ran.Count);
        host.Clock.Advance(0.1);
        host.Step();
        Assert.Equal(["first", "second", "late"], ran);
    }

    [Fact]
    public void The_frame_budget_leaves_the_rest_for_the_next_frames_and_a_budget_of_zero_runs_all()
    {
        using var host = new HeadlessHost();
        var ran = 0;
        // Each action takes 20 ms of the engine's real clock.
        for (var i = 0; i < 10; i++) Loom.QueueOnMainThread(() => { host.Clock.Advance(0.02); ran++; });
        // Two 20 ms actions use up one frame's budget, so the count goes 0, 2, 4 over the first
        // two frames.
        host.Step();
        Assert.Equal(2, ran);
        host.Step();
        Assert.Equal(4, ran);
        // A negative budget is stored as 0, which means no limit, so the six actions left all run
        // in the next frame.
        Loom.Current.MaxWorkingTimePerFrame = -5;
        Assert.Equal(0, Loom.Current.MaxWorkingTimePerFrame);
        host.Step();
        Assert.Equal(10, ran);
    }

    [Fact]
    public void Actions_queued_on_worker_threads_arrive_on_the_main_thread_in_queueing_order()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var arrived = new List<(int Value, int Thread)>();
        OnWorkerThread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // The closures would otherwise share the loop variable and all record its final
                // value, 100.
                var value = i;
                Loom.QueueOnMainThread(() => arrived.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        Assert.True(host.StepUntil(() => arrived.Count == 100, TimeSpan.FromSeconds(30)));
        Assert.Equal(Enumerable.Range(0, 100), arrived.Select(item => item.Value));
        Assert.All(arrived, item => Assert.Equal(mainThread, item.Thread));
    }

    [Fact]
    public void A_disabled_dispatcher_is_replaced_and_its_queued_actions_still_run()
    {
        using var host = new HeadlessHost();
        var ran = false;
        var first = Loom.Current;
        Loom.QueueOnMainThread(() => ran = true, 1f);
        first.Enabled = false;
        host.Clock.Advance(1);
        // The action is due by now, but its dispatcher is disabled; it takes a replacement and one
        // more frame to run it.
        host.Step();
        Assert.False(ran);
        Assert.NotSame(first, Loom.Current);
        host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void The_dispatcher_outlives_the_close_of_the_scene_that_was_active_when_it_was_made()
    {
        using var host = new HeadlessHost();
        var world = SceneWorld.RequireCurrent();
        var level = world.CreateScene("Level");
        // The level must be active before Loom.Current is read, or unloading it would prove
        // nothing about the dispatcher.
        world.ActiveScene = level;
        var loom = Loom.Current;
        world.UnloadScene(level);
        host.Step();
        Assert.True(EngineObject.IsAlive(loom));
        Assert.Same(loom, world.FindObject("Loom")!.GetComponent<Loom>());
    }

    [Fact]
    public void Running_on_the_main_thread_from_the_main_thread_happens_before_returning()
    {
        using var host = new HeadlessHost();
        var ran = false;
        TaskDispatch.RunOnMainThread(() => ran = true);
        // No Step comes before this check, so a merely queued action would fail it.
        Assert.True(ran);
        var fromWorker = 0;
        // The main thread is blocked in Join meanwhile, so a call that waited here for a frame
        // would deadlock.
        OnWorkerThread(() => TaskDispatch.RunOnMainThread(() => fromWorker = Environment.CurrentManagedThreadId));
        Assert.True(host.StepUntil(() => fromWorker != 0, TimeSpan.FromSeconds(30)));
        Assert.Equal(Environment.CurrentManagedThreadId, fromWorker);
    }

    // A thread of its own carries the engine with it, as threads started from engine code do.
    private static void OnWorkerThread(Action work)
    {
        var worker = new Thread(() => work());
        worker.Start();
        worker.Join();
    }
}
