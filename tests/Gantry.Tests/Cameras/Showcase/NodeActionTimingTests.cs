/*
 * Checks when an action fires during a switch between showcase nodes, and which switches let it
 * fire. A Recording is attached to a node while the view is being built, and it notes each play or
 * reverse with the game time. SwitchTo starts the switch, the host is stepped until the view
 * leaves its transition, and the notes are then compared.
 */
using Gantry.Cameras.Showcase;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Cameras.Showcase;

public sealed class NodeActionTimingTests : IDisposable
{
    private readonly ShowcaseFixture showcase = new();

    public void Dispose() => showcase.Dispose();

    /// <summary>
    /// An action on node 1, entered (forward) from node 0 or left (backward) for node 0, in a switch
    /// of <c>length</c> seconds; the time is when it fired, counted from the switch on frames of 1/8 s.
    /// </summary>
    public static TheoryData<string, NodeActionBase.TimeMode, float, bool, float, bool, float> Timings => new()
    {
        { "delay entering", NodeActionBase.TimeMode.DelaySecond, 0.375f, false, 2f, true, 0.375f },
        { "delay leaving mirrors", NodeActionBase.TimeMode.DelaySecond, 0.375f, false, 2f, false, 1.625f },
        { "delay leaving symmetric", NodeActionBase.TimeMode.DelaySecond, 0.375f, true, 2f, false, 0.375f },
        { "early entering", NodeActionBase.TimeMode.EarlySecond, 0.25f, false, 1f, true, 0.75f },
        { "percentage entering", NodeActionBase.TimeMode.Percentage, 0.25f, false, 2f, true, 0.5f },
        { "percentage leaving mirrors", NodeActionBase.TimeMode.Percentage, 0.25f, false, 2f, false, 1.5f },
        { "percentage leaving symmetric", NodeActionBase.TimeMode.Percentage, 0.25f, true, 2f, false, 0.5f },
        { "no delay fires on the first frame", NodeActionBase.TimeMode.DelaySecond, 0f, false, 2f, true, 0.125f },
        { "a cut fires within the call", NodeActionBase.TimeMode.Percentage, 0.5f, false, 0f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void An_action_fires_at_its_time_in_the_switch(string name, NodeActionBase.TimeMode mode, float value, bool symmetric, float length, bool forward, float expected)
    {
        Recording? action = null;
        // The callback runs while the view is still inactive, so the action's fields are set
        // before it wakes.
        var view = showcase.Build(2, (i, node) =>
        {
            if (i != 1) return;
            action = node.AddComponent<Recording>();
            (action.mode, action.symmetric) = (mode, symmetric);
            (action.delay, action.early, action.percentage) = (value, value, value);
        });
        view.SwitchTo(forward ? 0 : 1, 0f, -1f);
        // Before a backward case, node 1 is entered by a cut, which can play the action. Clearing
        // the list leaves only what the timed switch fires.
        action!.Fired.Clear();

        var start = Time.Elapsed;
        view.SwitchTo(forward ? 1 : 0, length, -1f);
        showcase.Host.StepUntil(() => !view.inTransition, 40);

        var (kind, at) = Assert.Single(action.Fired);
        Assert.Equal(forward ? "play" : "reverse", kind);
        // Leaving mirrors the time unless the action is symmetric: a delay of 0.375 in a 2 s
        // switch fires at 2 - 0.375 = 1.625. The tolerance covers rounding in the float clock.
        Assert.True(Math.Abs(at - start - expected) < 1e-4, $"{name}: fired at {at - start}, not {expected}");
    }

    [Fact]
    public void Masks_and_cut_modes_let_an_action_run_only_for_the_nodes_and_switches_it_names()
    {
        Recording? fromTwo = null, cutsOnly = null;
        var view = showcase.Build(3, (i, node) =>
        {
            if (i != 0) return;
            fromTwo = node.AddComponent<Recording>();
            (fromTwo.enterNodeMask, fromTwo.exitNodeMask) = (0b100, 0);
            cutsOnly = node.AddComponent<Recording>();
            (cutsOnly.enterCutMode, cutsOnly.exitCutMode) = (CutMode.Cut, CutMode.None);
        });

        // Node 0 is entered twice: from node 1 over 0.5 s, which fails both the mask and the cut
        // mode, and from node 2 by a cut, which passes both. Leaving it twice must add no reverse.
        foreach (var (to, length) in new[] { (1, 0f), (0, 0.5f), (2, 0f), (0, 0f), (1, 0f) })
        {
            view.SwitchTo(to, length, -1f);
            showcase.Host.StepUntil(() => !view.inTransition, 20);
        }

        Assert.Equal(["play"], fromTwo!.Fired.Select(f => f.Kind));
        Assert.Equal(["play"], cutsOnly!.Fired.Select(f => f.Kind));
    }

    /// <summary>Notes when it plays and reverses, on the game clock.</summary>
    public sealed class Recording : NodeActionBase
    {
        public List<(string Kind, float At)> Fired { get; } = [];

        public override void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut) => Fired.Add(("play", Time.Elapsed));

        public override void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut) => Fired.Add(("reverse", Time.Elapsed));
    }
}
