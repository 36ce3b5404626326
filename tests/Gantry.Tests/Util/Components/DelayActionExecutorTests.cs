/*
 * Checks a component that runs a stored action once after a delay, then disables itself. The
 * action is set from the test and runs during a host step, so the frame it lands on can be
 * counted.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Util.Components;

namespace Gantry.Tests.Util.Components;

public class DelayActionExecutorTests
{
    [Theory]
    [InlineData(true, 0f, 2)]
    [InlineData(false, 0f, 1)]
    [InlineData(true, 0.105f, 7)]
    public void Runs_once_on_the_first_update_past_the_due_time(bool skipFirstUpdate, float delay, int runsOnFrame)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var executor = new SceneObject("Delayed").AddComponent<DelayActionExecutor>();
        executor.skipFirstUpdate = skipFirstUpdate;
        // Lets the executor pass its first frame before the action is set.
        host.Step();
        var runs = new List<int>();
        var frame = 0;
        // The lambda captures the loop variable itself, so it records the frame in progress when
        // it runs. For 0.105 s at 60 frames a second, six frames make 0.1 s and the seventh passes
        // the delay.
        executor.SetAction(go => runs.Add(frame), delay);
        for (frame = 1; frame <= 10; frame++) host.Step();

        Assert.Equal([runsOnFrame], runs);
        Assert.False(executor.Enabled);
    }

    [Fact]
    public void Action_set_before_the_first_frame_runs_and_gets_its_object()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("AtStart");
        var executor = go.AddComponent<DelayActionExecutor>();
        SceneObject? given = null;
        executor.SetAction(target => given = target, 0);
        host.Step(2);

        Assert.Same(go, given);
    }

    [Fact]
    public void A_new_action_replaces_the_pending_one()
    {
        using var host = new HeadlessHost();
        var executor = new SceneObject("Replaced").AddComponent<DelayActionExecutor>();
        var ran = new List<string>();
        // Still pending when the second is set, so it is dropped, not queued.
        executor.SetAction(_ => ran.Add("first"), 0);
        executor.SetAction(_ => ran.Add("second"), 0);
        host.Step(5);

        Assert.Equal(["second"], ran);
    }
}
