/*
 * Pins down when queued canvas elements are rebuilt within a frame, in what order, and what
 * happens to those that are repeated, destroyed, dropped or failing. Each test builds a UIFixture,
 * takes the registry that belongs to its loop, queues Element probes and then steps the host or
 * forces an update. The probes append their name and phase to a shared list, so the order of
 * entries is the order of calls. Callbacks on a probe let a test queue more work from inside a
 * phase.
 */
using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.Tests.UI.Canvases;

public class CanvasUpdateRegistryTests
{
    /// <summary>
    /// Layout work asked for in LateUpdate is done in the same frame, after the WillRenderCanvases
    /// hook. The graphic request made during pre-layout also makes it into this frame, because the
    /// graphic steps start only once layout has completed.
    /// </summary>
    [Fact]
    public void A_frame_runs_late_update_the_hook_the_five_steps_then_end_of_frame_work()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var registry = CanvasUpdateRegistry.For(ui.Host.Loop);
        var host = new SceneObject("Host").AddComponent<FrameProbe>();
        host.Log = log;
        // Queued for layout only; it joins the graphic steps from inside pre-layout.
        var element = new Element("element", log) { OnPreLayout = e => registry.RegisterForGraphicRebuild(e) };
        host.OnLate = () => registry.RegisterForLayoutRebuild(element);
        CanvasSystem.For(ui.Host.Loop).WillRenderCanvases += () => log.Add("hook");
        // The routine is started before the step, so it is already waiting when the frame ends and
        // its entry must come last.
        host.StartRoutine(EndOfFrame(log));

        ui.Host.Step();

        Assert.Equal(["late", "hook", "element PreLayout", "element Layout", "element PostLayout", "element layout done",
            "element PreRender", "element LatePreRender", "element graphics done", "end of frame"], log);
    }

    /// <summary>
    /// The second step proves that the queue was emptied by the first: a leftover entry would log
    /// its lines again. The destroyed element gets no completion call either.
    /// </summary>
    [Fact]
    public void An_element_queued_twice_runs_once_per_step_and_a_destroyed_or_unregistered_one_not_at_all()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var registry = CanvasUpdateRegistry.For(ui.Host.Loop);
        var twice = new Element("twice", log);
        var destroyed = new Element("destroyed", log) { IsDestroyed = true };
        var dropped = new Element("dropped", log);
        registry.RegisterForGraphicRebuild(twice);
        registry.RegisterForGraphicRebuild(destroyed);
        registry.RegisterForGraphicRebuild(dropped);
        registry.RegisterForGraphicRebuild(twice);
        registry.Unregister(dropped);

        ui.Host.Step();
        ui.Host.Step();

        Assert.Equal(["twice PreRender", "twice LatePreRender", "twice graphics done"], log);
    }

    /// <summary>
    /// A failure costs the element only the phase in which it was thrown. It is still called in the
    /// later phases and still gets LayoutComplete, while its neighbours keep their order.
    /// </summary>
    [Fact]
    public void An_element_that_throws_is_logged_and_every_other_element_still_runs_once_in_each_step()
    {
        using var ui = new UIFixture();
        using var capture = EngineLog.Capture();
        var log = new List<string>();
        var registry = CanvasUpdateRegistry.For(ui.Host.Loop);
        registry.RegisterForLayoutRebuild(new Element("first", log));
        registry.RegisterForLayoutRebuild(new Element("broken", log) { Throws = true });
        registry.RegisterForLayoutRebuild(new Element("last", log));

        ui.Host.Step();
        ui.Host.Step();

        Assert.Equal(["first PreLayout", "last PreLayout", "first Layout", "last Layout", "first PostLayout", "last PostLayout",
            "first layout done", "broken layout done", "last layout done"], log);
        // One error for each of PreLayout, Layout and PostLayout makes three; the second step adds
        // none, since the failing element is not kept in the queue.
        Assert.Equal(3, capture.Errors.Count(e => e.Message.Contains("broken fails")));
    }

    /// <summary>
    /// Covers two rules: depth in the hierarchy outranks the order of registration, and a request
    /// for a group of steps already running is held over, not added to the pass in progress.
    /// </summary>
    [Fact]
    public void Layout_runs_roots_nearer_the_top_first_and_a_request_made_during_a_step_waits_for_the_next_update()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var registry = CanvasUpdateRegistry.For(ui.Host.Loop);
        var outer = new SceneObject("Outer", withRect: true);
        var inner = new SceneObject("Inner", withRect: true);
        inner.Transform.SetParent(outer.Transform);
        var late = new Element("late", log);
        var graphic = new Element("graphic", log);
        // Registering itself again while it is being rebuilt would loop without end if the running
        // pass picked up new entries; instead it gives one PreRender in each step.
        graphic.OnPreRender = e => registry.RegisterForGraphicRebuild(e);
        // The inner element is queued before the outer one on purpose, so only sorting by depth
        // can put outer first in the log.
        registry.RegisterForLayoutRebuild(new Element("inner", log) { At = inner.Transform, OnPreLayout = _ => registry.RegisterForLayoutRebuild(late) });
        registry.RegisterForLayoutRebuild(new Element("outer", log) { At = outer.Transform });
        registry.RegisterForGraphicRebuild(graphic);

        ui.Host.Step();
        Assert.Equal(["outer PreLayout", "inner PreLayout"], log.Where(l => l.EndsWith("PreLayout")));
        Assert.DoesNotContain("late PreLayout", log);
        Assert.Single(log, "graphic PreRender");

        log.Clear();
        ui.Host.Step();
        Assert.Contains("late PreLayout", log);
        Assert.Single(log, "graphic PreRender");
    }

    /// <summary>
    /// No frame is stepped here, so the entries can only come from the forced call, which reaches
    /// the fixture's registry without being handed it.
    /// </summary>
    [Fact]
    public void Forcing_a_canvas_update_runs_the_queued_steps_at_once()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        CanvasUpdateRegistry.For(ui.Host.Loop).RegisterForLayoutRebuild(new Element("now", log));

        Canvas.ForceUpdateCanvases();

        Assert.Equal(["now PreLayout", "now Layout", "now PostLayout", "now layout done"], log);
    }

    private static IEnumerator EndOfFrame(List<string> log)
    {
        yield return new WaitForEndOfFrame();
        log.Add("end of frame");
    }

    private sealed class FrameProbe : Behaviour
    {
        public List<string> Log { get; set; } = [];

        public Action? OnLate { get; set; }

        protected override void LateUpdate()
        {
            Log.Add("late");
            OnLate?.Invoke();
        }
    }

    /// <summary>
    /// Stands in for a real UI element and records the calls it gets. Name and log come from the
    /// constructor; the optional callbacks receive the element itself.
    /// </summary>
    private sealed class Element(string name, List<string> log) : ICanvasElement
    {
        public Transform? At { get; init; }

        public bool Throws { get; init; }

        public Action<Element>? OnPreLayout { get; init; }

        public Action<Element>? OnPreRender { get; set; }

        public Transform? Transform => At;

        public bool IsDestroyed { get; init; }

        public void Rebuild(CanvasUpdatePhase phase)
        {
            // Throws before logging, so a failing element leaves no phase entry and shows up only
            // through its completion call and the captured errors.
            if (Throws) throw new InvalidOperationException($"{name} fails");
            log.Add($"{name} {phase}");
            if (phase == CanvasUpdatePhase.PreLayout) OnPreLayout?.Invoke(this);
            if (phase == CanvasUpdatePhase.PreRender) OnPreRender?.Invoke(this);
        }

        public void LayoutComplete() => log.Add($"{name} layout done");

        public void GraphicUpdateComplete() => log.Add($"{name} graphics done");
    }
}
