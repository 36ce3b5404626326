/*
 * Covers a HeadlessHost that is disposed from inside its own frame by a behaviour update, a tween
 * callback or a delayed call. The host is created first because the tweens and scene objects that
 * follow attach to the current loop. Each test then steps the host and checks that later work in
 * that frame is skipped.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;

namespace Gantry.Engine.Tests.Hosting;

/// <summary>An engine disposed by a callback of its own frame.</summary>
public class HostDisposalTests
{
    private sealed class DisposesHostOnUpdate : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it, since AddComponent creates the behaviour first.
        /// </summary>
        public HeadlessHost? Host { get; set; }

        protected override void Update() => Host?.Dispose();
    }

    [Fact]
    public void A_host_disposed_by_an_update_runs_nothing_more_of_that_frame_and_steps_no_further()
    {
        using var log = EngineLog.Capture();
        // Read before the host exists, so that the test can check that disposal puts this loop
        // back.
        var outerLoop = FrameLoop.Current;
        var host = new HeadlessHost(0.1f);
        var tweened = 0f;
        var lateFrames = 0;
        Tweens.To(() => tweened, v => tweened = v, 10f, 1f);
        host.Loop.AddPhaseHandler(FramePhase.LateUpdate, () => lateFrames++);
        host.Step();
        // Taken after one normal frame, so both values must stay put when the next frame is cut
        // short in Update.
        var before = (tweened, lateFrames);
        new SceneObject("Quit").AddComponent<DisposesHostOnUpdate>().Host = host;

        host.Step(3);

        Assert.True(host.IsDisposed);
        Assert.Equal(before, (tweened, lateFrames));
        Assert.Same(outerLoop, FrameLoop.Current);
        Assert.Empty(log.Errors);
        Assert.Throws<ObjectDisposedException>(() => host.Step());
    }

    [Fact]
    public void A_tween_callback_that_disposes_the_host_stops_the_rest_of_that_tween_pass()
    {
        using var log = EngineLog.Capture();
        var host = new HeadlessHost(0.1f);
        var first = 0f;
        var second = 0f;
        // Created first, so its callback disposes the host before the second tween has its turn.
        Tweens.To(() => first, v => first = v, 10f, 1f).WithUpdate(host.Dispose);
        Tweens.To(() => second, v => second = v, 10f, 1f);

        host.Step();

        Assert.True(host.IsDisposed);
        Assert.Equal(0f, second);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Stepping_until_a_condition_ends_when_a_callback_disposes_the_host()
    {
        var host = new HeadlessHost(0.1f);
        var calls = 0;
        Tweens.DelayedCall(0.2f, () =>
        {
            calls++;
            host.Dispose();
        });

        Assert.False(host.StepUntil(() => false, maxFrames: 50));
        // The host is already disposed here: StepUntil returns false, whereas Step throws.
        Assert.False(host.StepUntil(() => false, TimeSpan.FromSeconds(5)));
        Assert.Equal(1, calls);
    }
}
