/*
 * Steps a headless clock and checks the expand/collapse state's progress, its eased amount, and
 * that a forced finish or a zero duration ends it.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.Engine.Tests.UI.ScrollList;

public class ExpandCollapseAnimationStateTests
{
    [Fact]
    public void Progress_eases_out_on_the_chosen_clock_and_a_forced_finish_ends_it()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        Time.TimeScale = 0.5f;
        var scaled = new ExpandCollapseAnimationState(useUnscaledTime: false) { Duration = 1, InitialExpandedAmount = 100, TargetExpandedAmount = 300 };
        var unscaled = new ExpandCollapseAnimationState(useUnscaledTime: true) { Duration = 1 };

        host.Step(5);

        // Five frames of 0.1 s make 0.5 s unscaled but 0.25 s at half time scale, each over a
        // duration of 1.
        Assert.Equal(0.25f, scaled.Progress01, 3);
        // The easing is sin(progress × π/2), so here 100 + 200 × 0.383 ≈ 176.5.
        Assert.Equal(100 + 200 * MathF.Sin(MathF.PI / 8), scaled.CurrentExpandedAmount, 2);
        Assert.Equal(0.5f, unscaled.Progress01, 3);
        Assert.False(unscaled.IsDone);
        unscaled.ForceFinish = true;
        Assert.True(unscaled.IsDone);
        Assert.Equal(1, unscaled.CurrentExpandedAmount);
        Assert.True(new ExpandCollapseAnimationState(useUnscaledTime: true).IsDone, "a zero duration is done at once");
    }
}
