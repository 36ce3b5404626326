/*
 * Checks OrderedCanvasUpdateRegistry by queuing probes and stepping the host, whose frames run the
 * canvas update phases. Probes write their name and phase to the shared list runs, so the list
 * shows the order in which they were rebuilt. The phase decides first, and within a phase the
 * lower canvasUpdateOrder goes first. The log is captured from the start so that an exception
 * thrown by a probe can be found in it.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.UI;
using Gantry.UI.Services;

namespace Gantry.Tests.UI;

/// <summary>The ordered registry runs each queued element once per phase, lowest order value first, skipping destroyed ones.</summary>
public sealed class OrderedCanvasUpdateRegistryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = EngineLog.Capture();
    private readonly List<string> runs = [];

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static OrderedCanvasUpdateRegistry Registry => OrderedCanvasUpdateRegistry.Instance!;

    /// <summary>
    /// Registers the probe before returning it, so a caller that sets Destroyed or Throws does so
    /// when the probe is already queued.
    /// </summary>
    private Probe Add(string name, int order, CanvasUpdatePhase phase = CanvasUpdatePhase.LatePreRender)
    {
        var probe = new Probe(name, order, runs);
        Registry.RegisterOnce(probe, phase);
        return probe;
    }

    [Fact]
    public void An_element_registered_three_times_runs_once_and_not_again_the_next_frame()
    {
        var probe = Add("once", OrderedCanvasUpdateRegistry.afterReplaceMaterial);
        Registry.RegisterOnce(probe, CanvasUpdatePhase.LatePreRender);
        Registry.RegisterOnce(probe, CanvasUpdatePhase.LatePreRender);

        // Two frames, so that a registration left in the queue would show as a second entry.
        host.Step(2);

        Assert.Equal(["once LatePreRender"], runs);
    }

    [Fact]
    public void Elements_run_in_their_phases_lowest_order_value_first_so_the_copy_exists_before_anything_writes_into_it()
    {
        // Queued out of order on purpose. The layout probe has the highest value, 40, and is
        // queued last, yet it runs first because its phase comes earlier.
        Add("writer", OrderedCanvasUpdateRegistry.afterReplaceMaterial);
        Add("late", 30);
        Add("ensurer", OrderedCanvasUpdateRegistry.beforeReplaceMaterial);
        Add("layout", 40, CanvasUpdatePhase.Layout);

        host.Step();

        Assert.Equal(["layout Layout", "ensurer LatePreRender", "writer LatePreRender", "late LatePreRender"], runs);
    }

    [Fact]
    public void A_destroyed_element_is_skipped_and_a_throwing_one_is_logged_while_the_rest_run_once()
    {
        // Marked destroyed after queuing, so the registry has to check when it runs the element,
        // not when it registers it.
        Add("gone", 1).Destroyed = true;
        Add("thrower", 2).Throws = true;
        Add("after", 3);

        host.Step(2);

        Assert.Equal(["thrower LatePreRender", "after LatePreRender"], runs);
        Assert.Single(log.Errors, error => error.Message.Contains("probe failed", StringComparison.Ordinal));
        // Neither the skipped probe nor the one that threw stays queued.
        Assert.Equal(0, Registry.CountFor(CanvasUpdatePhase.LatePreRender));
    }

    private sealed class Probe(string name, int order, List<string> runs) : IOrderedCanvasUpdate
    {
        public bool Destroyed { get; set; }

        public bool Throws { get; set; }

        public int canvasUpdateOrder => order;

        public Transform? Transform => null;

        public bool IsDestroyed => Destroyed;

        public void Rebuild(CanvasUpdatePhase phase)
        {
            // Recorded before the throw, so a failing probe still shows in the list.
            runs.Add($"{name} {phase}");
            if (Throws) throw new InvalidOperationException("probe failed");
        }

        public void LayoutComplete()
        {
        }

        public void GraphicUpdateComplete()
        {
        }
    }
}
