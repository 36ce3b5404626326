/*
 * Drives UIAni on top of a LegacyAnimation and records its finish, interrupt and cue events as
 * strings in one shared list, so their order can be checked as well. The constructor builds the
 * panel, its clips and the progress bar anew for each test. Clip time passes only when a test
 * steps the host, and clip events call methods of UIAni by name with one string argument. Fill
 * events carry a child name and a number split by a comma.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Bars;

namespace Gantry.Tests.UI.Widgets.Anim;

/// <summary>
/// The legacy-clip player over a panel with the clips Show (1 s, x 0 to 10, a cue "half" at 0.5 and
/// its end event), Idle_1 (0.5 s), Idle_2 (2 s) and Fill (its events fill the bar below child "Bar"),
/// stepped in tenths of a second.
/// </summary>
public sealed class UIAniTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);
    private readonly LogCapture log = EngineLog.Capture();
    private readonly List<string> events = [];
    private readonly LegacyAnimation animation;
    private readonly UIAni ani;
    private readonly UIProgressBar bar;

    public UIAniTests()
    {
        // The bar shaders are registered before the progress bar is created further down.
        BarShaders.Register();
        var panel = new SceneObject("Panel", withRect: true);
        var barObject = new SceneObject("Bar", withRect: true);
        barObject.Transform.SetParent(panel.Transform);
        var fill = new SceneObject("Fill", withRect: true);
        fill.Transform.SetParent(barObject.Transform);
        fill.AddComponent<Image>();
        bar = fill.AddComponent<UIProgressBar>();
        animation = panel.AddComponent<LegacyAnimation>();
        // Automatic play is off, so that a clip runs only when a test asks for it.
        animation.PlayAutomatically = false;
        // The event at the very end of Show calls OnFinishAniEndCallback, from which the finish
        // report comes. The idle clips have no such event.
        animation.AddClip(Clip("Show", 1f, new AnimationEvent(0.5f, "OnAnimateCue", "half"), new AnimationEvent(1f, "OnFinishAniEndCallback", "Show")), "Show");
        animation.AddClip(Clip("Idle_1", 0.5f), "Idle_1");
        animation.AddClip(Clip("Idle_2", 2f), "Idle_2");
        // The first event turns the bar vertical and the second starts a fill of 0.5 seconds. Both
        // fall early in the clip, so the fill ends before the clip does.
        animation.AddClip(Clip("Fill", 1f, new AnimationEvent(0.05f, "SetVertical", "Bar,1"), new AnimationEvent(0.1f, "StartZeroToOne", "Bar,0.5")), "Fill");
        // Idle_2 becomes the default clip, which is the one that SetAniSpeed acts on in a test
        // below.
        animation.Clip = animation.GetClip("Idle_2");
        ani = panel.AddComponent<UIAni>();
        ani.onFinish.AddListener(name => events.Add("finish " + name));
        ani.onInterrupt.AddListener(name => events.Add("interrupt " + name));
        ani.onCue.AddListener(key => events.Add("cue " + key));
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private float X => ani.Transform.LocalPosition.X;

    [Fact]
    public void The_player_lists_its_clips_and_plays_them_by_name_by_prefix_and_by_place()
    {
        Assert.Equal(["Show", "Idle_1", "Idle_2", "Fill"], ani.AniNameList);
        Assert.Equal(1f, ani.StartAni("Show", sampleAtStart: true));
        Assert.True(animation.IsPlaying("Show"));

        // Two names begin with Idle, and the first in list order is taken: Idle_1 with 0.5
        // seconds, not Idle_2 with 2. A prefix or name without a match returns 0.
        Assert.Equal(0.5f, ani.PlayAniStartsWith("Idle"));
        Assert.Equal((false, true), (animation.IsPlaying("Show"), animation.IsPlaying("Idle_1")));
        Assert.Equal(0f, ani.PlayAniStartsWith("Walk"));
        Assert.Equal(0f, ani.StartAni("Walk"));

        // PlayAnimTwo takes the second name in the list and PlayAnimOne the first, so the order of
        // the AddClip calls decides what they play.
        ani.PlayAnimTwo();
        Assert.True(animation.IsPlaying("Idle_1"));
        ani.StopAni("Idle_1");
        ani.PlayAnimOne();
        Assert.True(animation.IsPlaying("Show"));
        // Changing or stopping clips by request raises no interrupt event.
        Assert.Empty(events);
    }

    [Fact]
    public void A_clip_end_is_reported_one_frame_later_unless_another_clip_starts_in_between()
    {
        ani.StartAni("Show");
        // Steps only until the clip has ended, which leaves the finish report still waiting for
        // the next frame.
        Assert.True(host.StepUntil(() => !animation.IsPlaying("Show"), 20));
        Assert.Equal(["cue half"], events);
        Assert.Equal(10f, X, 3);

        host.Step();
        Assert.Equal(["cue half", "finish Show"], events);

        ani.StartAni("Show");
        host.StepUntil(() => !animation.IsPlaying("Show"), 20);
        // Idle_1 starts while that report is waiting, so the second run of Show adds its cue but
        // no finish.
        ani.StartAni("Idle_1");
        host.Step(2);
        Assert.Equal(["cue half", "finish Show", "cue half"], events);
    }

    [Fact]
    public void Requests_while_inactive_or_disabled_keep_the_last_and_play_it_when_enabled()
    {
        ani.SceneObject.SetActive(false);

        Assert.Equal(0f, ani.StartAni("Show"));
        Assert.Equal(0f, ani.StartAni("Idle_2"));
        Assert.Equal("Idle_2", ani.cachedAniName);

        ani.SceneObject.SetActive(true);
        Assert.Equal((false, true), (animation.IsPlaying("Show"), animation.IsPlaying("Idle_2")));
        Assert.Null(ani.cachedAniName);

        // Disabling only the component leaves its object active, and a request is held back in
        // this case too.
        ani.Enabled = false;
        ani.StartAni("Show");
        Assert.False(animation.IsPlaying("Show"));
        ani.Enabled = true;
        Assert.True(animation.IsPlaying("Show"));
    }

    [Fact]
    public void Disabling_interrupts_every_playing_clip_in_list_order_and_stops_them()
    {
        // Enabling the states directly lets two clips play at once, which StartAni would not do.
        // Idle_2 comes first here to show that the interrupts follow the list and not this order.
        animation["Idle_2"]!.Enabled = true;
        animation["Show"]!.Enabled = true;
        host.Step();

        ani.SceneObject.SetActive(false);

        Assert.Equal(["interrupt Show", "interrupt Idle_2"], events);
        Assert.False(animation.IsPlayingAny);
        ani.SceneObject.SetActive(true);
        ani.OnDestory();
        // The disable already reported and stopped both clips, so this direct call has nothing
        // left to report.
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void Clip_events_fill_the_progress_bar_below_the_named_child()
    {
        bar.SetProgress(0.3f);
        ani.StartAni("Fill");
        // Steps to 0.2 seconds, past both events at 0.05 and 0.1.
        host.Step(2);
        Assert.True(bar.IsVertical);
        host.Step(3);
        // At 0.5 seconds the fill has run for 0.3 to 0.4 of its 0.5 seconds, so the bar must lie
        // between its ends.
        Assert.InRange(bar.Progress, 0.4f, 0.8f);
        host.Step(4);
        Assert.Equal(1f, bar.Progress);

        // The number is the length of the run in seconds, so three steps pass the 0.2 and empty
        // the bar.
        ani.StartOneToZero("Bar,0.2");
        host.Step(3);
        Assert.Equal(0f, bar.Progress);
    }

    [Theory]
    [InlineData("Bar")]
    [InlineData("Nowhere,0.5")]
    [InlineData("Bar,soon")]
    public void A_fill_event_without_a_number_or_a_bar_changes_nothing(string argument)
    {
        bar.SetProgress(0.3f);

        ani.StartZeroToOne(argument);
        // The replacement changes only the Nowhere case, giving SetReverse a plain 1. That would
        // switch the flag on if a bar were found.
        ani.SetReverse(argument.Replace("0.5", "1"));
        host.Step(10);

        Assert.Equal((0.3f, false), (bar.Progress, bar.IsReverse));
        // Both calls fail to read 'soon' as a number and log one error each, which makes two. A
        // missing comma or an unknown child logs no such error.
        Assert.Equal(argument.EndsWith("soon") ? 2 : 0, log.Errors.Count(e => e.Message.Contains("'soon'")));
    }

    [Fact]
    public void Symmetry_and_speed_follow_their_numbers()
    {
        // A number other than 0, here 0.5, switches symmetry on, and 0 switches it off.
        ani.SetSymmetry("Bar,0.5");
        Assert.True(bar.IsSymmetry);
        ani.SetSymmetry("Bar,0");
        Assert.False(bar.IsSymmetry);

        ani.SetAniSpeed(2f);
        // Only the default clip Idle_2 takes the new speed, while Show stays at 1.
        Assert.Equal((2f, 1f), (animation["Idle_2"]!.Speed, animation["Show"]!.Speed));
    }

    [Fact]
    public void Scripts_hear_cues_and_ends_with_their_strings()
    {
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("ani", ani);
        // The length is stored when the clip starts, before any frame runs, and the listeners fill
        // the table during the steps that follow.
        lua.DoString("""
            heard = {}
            ani.onCue:AddListener(function(key) heard[#heard + 1] = "cue " .. key end)
            ani.onFinish:AddListener(function(name) heard[#heard + 1] = "finish " .. name end)
            length = ani:StartAni("Show", false)
            """);

        host.Step(12);

        // Twelve steps cover the 1 second clip and the extra frame that its finish report needs.
        // Lua returns the length as a double, hence 1.0.
        Assert.Equal([1.0, "cue half finish Show"], lua.DoString("return length, table.concat(heard, ' ')"));
    }

    /// <summary>
    /// Each clip moves the panel's local X in a straight line from 0 to 10 over its length, so X
    /// shows how far it has played: 5 at half of Show.
    /// </summary>
    private static AnimationClip Clip(string name, float length, params AnimationEvent[] clipEvents) =>
        new(length, 30f, ClipWrapMode.Once, [new AnimationCurveBinding("", "localPosition.x", AnimationCurve.Linear(0, 0, length, 10))], events: clipEvents, name: name);
}
