/*
 * Tests the order of work within a frame and the clocks that drive it. A HeadlessHost advances its
 * clock by FrameDelta on each Step and runs one frame, in which handlers and behaviours record
 * what happened. The Ticker log shows how fixed steps interleave with updates. The static Time
 * members read and set the current loop's time, so a host has to exist before a test touches them.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Loop;

public class FrameLoopTests
{
    private sealed class Ticker : Behaviour
    {
        public List<string> Log { get; } = [];
        /// <summary>
        /// Time.DeltaTime reads as the fixed delta inside FixedUpdate, so the log shows 0.02 even
        /// when a frame lasts 0.05 s.
        /// </summary>
        protected override void FixedUpdate() => Log.Add($"fixed {Time.DeltaTime}");
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void Phases_run_in_order_with_handlers_sorted_by_order()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f); // exactly one fixed step per frame
        var order = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>()) host.Loop.AddPhaseHandler(phase, () => order.Add(phase.ToString()));
        // Handlers for one phase sort by order, with 0 as the default. This one and the next are
        // registered after the loop above, yet run after and before its PreRender handler.
        host.Loop.AddPhaseHandler(FramePhase.PreRender, () => order.Add("canvas update"), order: 10);
        host.Loop.AddPhaseHandler(FramePhase.PreRender, () => order.Add("before canvases"), order: -10);
        // Posted work runs ahead of the handlers of the PostedCallbacks phase, so "posted" comes
        // before that name in the list.
        host.Loop.MainThread.Post(() => order.Add("posted"));
        host.Step();
        Assert.Equal(["Input", "posted", "PostedCallbacks", "FixedUpdate", "Update", "Routines", "Animation", "LateUpdate",
            "before canvases", "PreRender", "canvas update", "Render", "EndOfFrame"], order);
    }

    [Fact]
    public void A_handler_removed_while_running_is_skipped_from_then_on()
    {
        using var host = new HeadlessHost();
        var calls = 0;
        IDisposable? second = null;
        // Runs before the handler it removes, which must then be skipped within the same frame.
        // The second frame disposes the same registration again, so Dispose has to tolerate a
        // repeat.
        host.Loop.AddPhaseHandler(FramePhase.Update, () => second!.Dispose());
        second = host.Loop.AddPhaseHandler(FramePhase.Update, () => calls++);
        host.Step(2);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Fixed_steps_catch_up_with_scaled_time_and_see_the_fixed_delta()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        host.Step(2);
        // 0.05 s, then 0.10 s of game time: two fixed steps fit in the first frame, three more by the second.
        Assert.Equal(["fixed 0.02", "fixed 0.02", "update", "late", "fixed 0.02", "fixed 0.02", "fixed 0.02", "update", "late"], ticker.Log);
        ticker.Log.Clear();
        // At scale 0 no game time builds up, so no fixed step falls due, but Update and LateUpdate
        // still run each frame.
        Time.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(["update", "late", "update", "late", "update", "late"], ticker.Log);
    }

    [Fact]
    public void Clocks_keep_moving_and_fixed_steps_keep_ending_after_weeks_of_game_time()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        // One long frame takes the clocks past 2^20 s, where a float no longer moves by 1/60.
        host.Loop.Time.MaximumDeltaTime = float.MaxValue;
        // With a step of 4096 s the long frame needs 2^20 / 4096 = 256 fixed steps; at 0.02 s it
        // would need over 52 million.
        host.Loop.Time.FixedDeltaTime = 4096f;
        // Stops one frame short, so the Step that follows lands on 2^20 s. The raised maximum
        // delta keeps that frame from being cut to a third of a second.
        host.Clock.Advance((1 << 20) - 1.0 / 60);
        host.Step();
        host.Loop.Time.MaximumDeltaTime = 1f / 3f;
        host.Loop.Time.FixedDeltaTime = 0.02f;
        var start = Time.Elapsed;
        ticker.Log.Clear();

        host.Step(60);

        // Sixty frames make one second. Floats are 0.125 apart at 2^20, hence the tolerance of one
        // such gap. The same second holds 50 fixed steps of 0.02 s, give or take two.
        Assert.InRange(Time.Elapsed - start, 0.875f, 1.125f);
        Assert.InRange(ticker.Log.Count(line => line.StartsWith("fixed", StringComparison.Ordinal)), 48, 52);
    }

    [Fact]
    public void Time_tracks_scaled_unscaled_real_and_frame_count()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Time.TimeScale = 0.5f;
        host.Step(4);
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        // Four frames of 0.1 s at half scale give 0.2 s of game time against 0.4 s unscaled.
        Assert.Equal(0.2f, Time.Elapsed, 4);
        Assert.Equal(0.4f, Time.UnscaledElapsed, 4);
        Assert.Equal(0.4f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0.05f, Time.SmoothDeltaTime, 4);

        host.FrameDelta = 5f; // a long hitch counts as a third of a second at most
        host.Step();
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 4);
        // Real time is not capped: 0.4 + 5 = 5.4 s, although the frame's delta was held to a third
        // of a second.
        Assert.Equal(5.4f, Time.RealtimeSinceStartup, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    [Fact]
    public void A_frame_cannot_run_inside_a_frame()
    {
        using var host = new HeadlessHost();
        Exception? failure = null;
        // Record.Exception catches the inner call's exception, so the outer frame can finish and
        // the test can inspect it afterwards.
        host.Loop.AddPhaseHandler(FramePhase.Update, () => failure = Record.Exception(host.Loop.RunFrame));
        host.Step();
        Assert.IsType<InvalidOperationException>(failure);
    }

    private sealed class StopsTime : Behaviour
    {
        protected override void FixedUpdate() => Time.TimeScale = 0f;
    }

    [Fact]
    public void A_fixed_update_that_stops_time_ends_the_due_steps_with_the_unscaled_fixed_clock_still_finite()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        new SceneObject("pause").AddComponent<StopsTime>();
        host.Step(3);
        // Five steps were due in the first frame, under a scale of 1.
        Assert.Equal(0.1f, host.Loop.Time.FixedElapsed, 4);
        // The first step sets the scale to 0 while four more are still due. Dividing 0.02 by that
        // scale would give infinity; five steps at the frame's starting scale of 1 give 0.1. Later
        // frames add nothing.
        Assert.Equal(0.1f, host.Loop.Time.FixedUnscaledElapsed, 4);
    }
}
