/*
 * Checks how a showcase view switches between its nodes: the callbacks it raises, the camera the
 * brain shows, the blend it picks and the actions set on nodes. Each test builds a view through
 * the fixture, calls SwitchTo with an index, a blend time and a delay, then reads the calls
 * recorded. Entries read "start from to cut" or "finish index reached cut", and TakeCalls empties
 * the log. A blend time of 0 finishes inside the call, while a positive one needs host steps.
 */
using System.Numerics;
using Gantry.Cameras.Showcase;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Util;

namespace Gantry.Tests.Cameras.Showcase;

public sealed class ShowcaseViewTests : IDisposable
{
    private readonly ShowcaseFixture showcase = new();

    public void Dispose() => showcase.Dispose();

    [Fact]
    public void A_blended_switch_starts_at_once_swaps_the_node_cameras_priorities_and_finishes_after_the_blend_time()
    {
        var view = showcase.Build(3);
        Assert.True(view.SwitchTo(0, 0f, -1f));
        Assert.Equal(["start -1 0 true", "finish 0 true true"], showcase.TakeCalls());
        showcase.Host.Step();

        // A negative blend time asks for the view's own setting, here 1 s as the brain's blend
        // definition shows below.
        Assert.True(view.SwitchTo(2, -1f, -1f));
        Assert.Equal(["start 0 2 false"], showcase.TakeCalls());
        Assert.Equal(ShowcaseFixture.BasePriority + DisplayNode.PriorityOffsetOut, showcase.Camera(0).Priority);
        Assert.Equal(ShowcaseFixture.BasePriority, showcase.Camera(2).Priority);
        Assert.True(view.inTransition);

        var frames = 0;
        // Reading the log drains it, so the loop ends once the finish call has arrived. Eight
        // steps for a 1 s blend fits 0.125 s a step. The cap turns a blend that never ends into a
        // failed count instead of a hang.
        while (showcase.TakeCalls() is { Count: 0 } && frames < 20)
        {
            showcase.Host.Step();
            frames++;
            if (frames == 1)
            {
                Assert.False(showcase.Camera(0).SceneObject.ActiveSelf);
                Assert.Same(showcase.Camera(2), showcase.Brain.ActiveVirtualCamera);
                Assert.Equal(new BlendDefinition(BlendStyle.Custom, 1f), showcase.Brain.ActiveBlend!.Definition);
            }
        }
        Assert.Equal(8, frames);
        Assert.False(view.inTransition);
        Assert.Empty(showcase.Errors);
    }

    [Fact]
    public void A_switch_with_a_delay_hands_the_camera_over_that_many_seconds_in()
    {
        var view = showcase.Build(3);
        view.SwitchTo(0, 0f, -1f);

        view.SwitchTo(2, 1f, 0.5f);
        // At 0.125 s a step, three steps make 0.375 s, short of the 0.5 s delay; the fourth
        // reaches it.
        showcase.Host.Step(3);
        Assert.True(showcase.Camera(0).SceneObject.ActiveSelf);
        Assert.False(showcase.Camera(2).SceneObject.ActiveSelf);
        showcase.Host.Step();

        Assert.False(showcase.Camera(0).SceneObject.ActiveSelf);
        Assert.Same(showcase.Camera(2), showcase.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_switch_to_an_index_that_names_no_node_is_refused_and_changes_nothing()
    {
        var view = showcase.Build(2);
        view.SwitchTo(1, 0f, -1f);
        showcase.TakeCalls();

        // Two nodes make 0 and 1 valid, so 2 is one past the end. -1 is accepted further down,
        // because it stands for showing no node.
        foreach (var index in new[] { 2, -2, DisplayNode.InvalidIndex }) Assert.False(view.SwitchTo(index, 0f, -1f));

        Assert.Equal(1, view.currentIndex);
        Assert.Empty(showcase.TakeCalls());
        Assert.True(showcase.Camera(1).SceneObject.ActiveSelf);
        Assert.True(view.SwitchTo(-1, 0f, -1f));
        Assert.Equal(["start 1 -1 true", "finish -1 true true"], showcase.TakeCalls());
    }

    [Fact]
    public void A_switch_during_a_blend_finishes_the_running_one_first_reported_as_not_reached()
    {
        var view = showcase.Build(3);
        view.SwitchTo(0, 0f, -1f);
        showcase.Host.Step();
        view.SwitchTo(1, 2f, -1f);
        showcase.Host.Step(2);
        showcase.TakeCalls();

        view.SwitchTo(2, 0f, -1f);

        // The new switch starts from 1 although node 1 was never reached, because the broken-off
        // target already counts as current.
        Assert.Equal(["finish 1 false false", "start 1 2 true", "finish 2 true true"], showcase.TakeCalls());
    }

    [Theory]
    [InlineData(2, 5, 0.8f)]
    [InlineData(1, 5, 0.3f)]
    [InlineData(7, 7, 0.3f)]
    public void The_blend_time_takes_an_exact_setting_first_else_the_last_matching_one(int from, int to, float expected)
    {
        // -1 matches any node. For 2 to 5 both settings match and the later gives 0.8; the other
        // two cases match only the first, 0.3.
        var view = showcase.Build(1, configure: v => v.blendSettings = [Setting(-1, -1, 0.3f), Setting(2, -1, 0.8f)]);
        Assert.Equal(expected, view.GetBlendTime(from, to));

        // Under the last-match rule this first entry would lose to 0.8, so 0.1 proves that an
        // exact pair wins wherever it stands.
        view.blendSettings.Insert(0, Setting(2, 5, 0.1f));
        Assert.Equal(from == 2 && to == 5 ? 0.1f : expected, view.GetBlendTime(from, to));
    }

    [Fact]
    public void Blends_cut_to_cameras_outside_the_view_and_the_view_declines_pairs_that_are_both_outside()
    {
        var view = showcase.Build(2, configure: v => v.defaultBlendTime = 0.5f);
        var outside = new SceneObject("Wide").AddComponent<VirtualCamera>();
        var stray = new SceneObject("Other").AddComponent<VirtualCamera>();
        var prefixed = new SceneObject("_DC_Elsewhere").AddComponent<VirtualCamera>();

        Assert.False(view.TryOverrideBlend(outside, stray, default, showcase.Brain, out _));
        Assert.True(view.TryOverrideBlend(showcase.Camera(0), outside, default, showcase.Brain, out var toOutside));
        Assert.Equal(BlendDefinition.Cut, toOutside);
        Assert.True(view.TryOverrideBlend(prefixed, showcase.Camera(1), default, showcase.Brain, out var fromNoNode));
        Assert.Equal(new BlendDefinition(BlendStyle.Custom, 0.5f), fromNoNode);
        // The values add up as 2 for a target inside the view plus 1 for a source inside it.
        Assert.Equal([3, 2, 1, 0], new[]
        {
            view.GetBlendPriorityByCameras(showcase.Camera(0), showcase.Camera(1)),
            view.GetBlendPriorityByCameras(outside, showcase.Camera(1)),
            view.GetBlendPriorityByCameras(showcase.Camera(0), outside),
            view.GetBlendPriorityByCameras(outside, stray),
        });
    }

    [Fact]
    public void An_event_action_reaches_onEvent_both_ways_and_a_layer_action_moves_its_subtree_and_back()
    {
        SceneObject? staged = null;
        showcase.Build(3, (i, node) =>
        {
            // Build runs this callback before it returns, so staged is set by the time the
            // switches below need it.
            if (i != 2) return;
            var events = node.AddComponent<NodeActionEvent>();
            (events.eventType, events.param) = (NodeActionEvent.ViewStageEventType.UI, "reward");
            staged = new SceneObject("Staged");
            staged.Transform.SetParent(node.Transform);
            new SceneObject("Part").Transform.SetParent(staged.Transform);
            staged.SetLayerRecursively(5);
            node.AddComponent<NodeActionSetLayer>().go = staged;
        });
        var view = showcase.View;
        view.SwitchTo(0, 0f, -1f);

        view.SwitchTo(2, 0f, -1f);
        Assert.All(staged!.GetComponentsInChildren<Transform>(), t => Assert.Equal(global::Gantry.Config.GameConfig.UILayer, t.SceneObject.Layer));
        view.SwitchTo(0, 0f, -1f);

        Assert.All(staged.GetComponentsInChildren<Transform>(), t => Assert.Equal(5, t.SceneObject.Layer));
        Assert.Equal(["event 2 true 1 reward", "event 2 false 1 reward"], showcase.TakeCalls().Where(c => c.StartsWith("event", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_switch_from_inside_onSwitchStart_is_refused_and_one_from_a_cuts_onSwitchFinish_runs()
    {
        showcase.Build(3);
        // All of this runs inside the outer SwitchTo(0): its finish handler switches to 1, whose
        // start handler tries 2. refused begins as nil, so a handler that never ran fails the
        // check for false.
        showcase.Lua.DoString("""
            refused = nil
            local log = {
              onSwitchStart = function(self, from, to) if to == 1 then refused = view:SwitchTo(2, 0, -1) end end,
              onSwitchFinish = function(self, index) if index == 0 then view:SwitchTo(1, 0, -1) end end,
            }
            view:BindLua(log, true)
            assert(view:SwitchTo(0, 0, -1))
            """);

        Assert.Equal(false, showcase.Lua.GetPath("refused"));
        Assert.Equal(1, showcase.View.currentIndex);
        Assert.Empty(showcase.Errors);
    }

    [Fact]
    public void A_camera_animation_on_a_node_without_a_camera_reports_false_at_once()
    {
        showcase.Build(1);
        // Neither index names a node in a view of one. The results are read without a host step,
        // so the callbacks must run inside the call. table.concat rejects booleans, hence
        // tostring.
        showcase.Lua.DoString("""
            heard = {}
            view:PlayCameraAnimation(-1, "ui/test/slide.anim", function(ok) heard[#heard + 1] = tostring(ok) end, nil, 0)
            view:PlayCameraAnimation(4, "ui/test/slide.anim", function(ok) heard[#heard + 1] = tostring(ok) end, nil, 0)
            """);

        Assert.Equal("false false", showcase.Lua.DoString("return table.concat(heard, ' ')")[0]);
    }

    private static DisplayNodeGroup.BlendSetting Setting(int from, int to, float time) => new() { nodeFrom = from, nodeTo = to, time = time };
}
