/*
 * Drives a UITweenPlayer frame by frame and checks the times, colours and callbacks that come out.
 * Most tests create targets, add an entry with fixture.Entry, call Play, which returns the play's
 * length in seconds, and then step the host. The expected values fit frames of 0.1 seconds and
 * RedRamp taking a colour's red from 0 to 1, so red can be read as an item's progress. Tests on
 * participants build further UITweenSequence or UITweenPlayer nodes below the fixture's player by
 * hand.
 */
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Sequencer;
using static Gantry.Tests.UI.Widgets.Sequencer.SequencerFixture;

namespace Gantry.Tests.UI.Widgets.Sequencer;

/// <summary>The sequencer's time line: where items sit, how they are sampled, how plays end and who joins them.</summary>
public sealed class UITweenSequenceTests : IDisposable
{
    private readonly SequencerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private UITweenPlayer Player => fixture.Player;

    /// <summary>
    /// Reads the start and end times laid out by the latest Play, so it must be called after one.
    /// Rounding to four places keeps float sums such as 0.1 + 0.3 comparable with literals.
    /// </summary>
    private (float, float)[] TimeLine(UITweenSequence sequence) =>
        [.. sequence.play.effects.Select(effect => (MathF.Round(effect.startTime, 4), MathF.Round(effect.endTime, 4)))];

    [Fact]
    public void Overlapping_items_sit_where_authored_and_are_sampled_together_from_the_players_time()
    {
        var first = fixture.Image("First");
        var second = fixture.Image("Second");
        fixture.Entry("Show", 0, Item("First", RedRamp(), 0, 0.4f), Item("Second", RedRamp(), 0.2f, 0.4f));

        Assert.Equal(0.6f, Player.Play("Show", null), 4);
        Assert.Equal([(0f, 0.4f), (0.2f, 0.6f)], TimeLine(fixture.Sequence));
        Assert.Equal(0f, first.Color.R);

        // At 0.3 seconds the first item is at 0.3 / 0.4 = 0.75 and the second, begun at 0.2, at
        // 0.1 / 0.4 = 0.25. Four more steps reach 0.7, past the end at 0.6, where both hold 1 and
        // the player is back in Init.
        fixture.Host.Step(3);
        Assert.Equal((0.75f, 0.25f), (MathF.Round(first.Color.R, 4), MathF.Round(second.Color.R, 4)));
        fixture.Host.Step(4);
        Assert.Equal((1f, 1f), (first.Color.R, second.Color.R));
        Assert.Equal(UITweenPlayer.State.Init, Player.state);
    }

    [Fact]
    public void A_chained_item_starts_where_the_one_before_ends_and_counts_the_entry_delay_once_more()
    {
        fixture.Image("First");
        fixture.Image("Second");
        // A start of -1 asks for chaining. The entry delay of 0.5 puts the first item at 0.5 to
        // 1.5; the second begins at 1.5 + 0.5 = 2 and ends at 3.
        fixture.Entry("Show", 0.5f, Item("First", RedRamp(), 0, 1), Item("Second", RedRamp(), -1, 1));

        Assert.Equal(3f, Player.Play("Show", null), 4);
        Assert.Equal([(0.5f, 1.5f), (2f, 3f)], TimeLine(fixture.Sequence));
    }

    [Fact]
    public void Items_without_a_target_switched_off_or_missing_are_left_out_and_a_negative_duration_takes_the_effects_default()
    {
        fixture.Image("First");
        var none = Item("First", RedRamp(), 0);
        none.itemType = SequenceItemType.None;
        var config = RedRamp();
        config.defaultDuration = 0.3f;
        fixture.Sequence.configPairs.Add(null!);
        // Only the last item survives: the others have no such target, are of type None, or are
        // null. It is given no duration, so the default of 0.3 applies and it runs from 0.1 to
        // 0.4. The null config pair and null prefab must not break the collection either.
        fixture.Entry("Show", 0, Item("Missing", RedRamp(), 0, 1), none, null!, Item("First", config, 0.1f)).prefabs.Add(null!);

        Assert.Equal(0.4f, Player.Play("Show", null), 4);
        Assert.Equal([(0.1f, 0.4f)], TimeLine(fixture.Sequence));
    }

    [Fact]
    public void A_name_matches_its_entry_ignoring_case_and_a_name_matching_nothing_plays_nothing_for_0_seconds()
    {
        var image = fixture.Image("First");
        fixture.Entry("Show", 0, Item("First", RedRamp(), 0, 0.2f));
        var ends = new List<bool>();

        Assert.Equal(0.2f, Player.Play("SHOW", null), 4);
        Assert.Single(fixture.Sequence.play.effects);

        // Replaces the running play before any frame has passed, which is why the image's red is
        // still 0 at the end. The empty play does not call back inside Play; it reports success
        // with the next step.
        Assert.Equal(0f, Player.Play("Hide", ends.Add));
        Assert.Empty(fixture.Sequence.play.effects);
        fixture.Host.Step();
        Assert.Equal([true], ends);
        Assert.Equal(0f, image.Color.R);
    }

    [Theory]
    [InlineData(0.2f, 0.2f, 0.1f, 0f)]
    [InlineData(0.2f, 0.2f, 0.2f, 1f)]
    [InlineData(0.2f, 0.2f, 5f, 1f)]
    [InlineData(0f, 0.4f, -1f, 0f)]
    [InlineData(0f, 0.4f, 0.1f, 0.25f)]
    [InlineData(0f, 0.4f, 9f, 1f)]
    public void An_items_progress_is_clamped_and_a_zero_length_item_jumps_to_its_end_at_its_start(float start, float end, float time, float expected)
    {
        // The progress depends on the two times alone, so no target is needed.
        var info = new EffectInfo(null!, RedRamp(), start, end);

        Assert.Equal(expected, info.GetNormalizedTime(time), 4);
    }

    [Fact]
    public void A_zero_length_item_shows_its_first_state_before_its_start_and_its_last_from_it()
    {
        var image = fixture.Image("First");
        fixture.Image("Other");
        // The first item's start of 0.15 falls between the frames at 0.1 and 0.2. The second item
        // stretches the play to 0.6, so the jump to 1 is seen during the play and not as a result
        // of its ending.
        fixture.Entry("Show", 0, Item("First", RedRamp(), 0.15f, 0), Item("Other", RedRamp(), 0.5f, 0.1f));
        Player.Play("Show", null);

        fixture.Host.Step();
        Assert.Equal(0f, image.Color.R);
        fixture.Host.Step();
        Assert.Equal(1f, image.Color.R);
    }

    [Fact]
    public void A_target_destroyed_since_the_last_play_is_found_again_by_its_path()
    {
        var old = fixture.Image("Target");
        fixture.Entry("Show", 0, Item("Target", RedRamp(), 0, 0.2f));
        Player.Play("Show", null);
        fixture.Host.Step(3);
        Assert.Equal(1f, old.Color.R);

        EngineObject.Destroy(old.SceneObject);
        // Lets the destruction take effect before a new object takes over the path.
        fixture.Host.Step();
        var rebuilt = fixture.Image("Target");
        // Starting from black means a red of 1 can only come from the second play reaching the new
        // image.
        rebuilt.Color = new Color(0, 0, 0);
        Player.Play("Show", null);
        fixture.Host.Step(3);

        Assert.Equal(1f, rebuilt.Color.R);
    }

    [Fact]
    public void A_new_play_or_a_stop_ends_the_running_one_as_failed_a_finished_play_calls_back_once_with_success_and_a_destroyed_player_calls_no_one()
    {
        fixture.Image("First");
        fixture.Entry("Show", 0, Item("First", RedRamp(), 0, 0.2f));
        var ends = new List<string>();

        // Still running when the next Play begins, so it is reported as failed. The second play
        // gets five frames for its 0.2 seconds and reports success, once only.
        Player.Play("Show", ok => ends.Add("first " + ok));
        Player.Play("Show", ok => ends.Add("second " + ok));
        fixture.Host.Step(5);
        Player.Play("Show", ok => ends.Add("third " + ok));
        Player.Stop();
        // Nothing is running any more, so this second stop must not report the third play again.
        Player.Stop();
        Player.Play("Show", ok => ends.Add("fourth " + ok));
        // Removes the player at once, in the middle of the fourth play, whose callback must stay
        // silent.
        EngineObject.DestroyNow(Player);

        Assert.Equal(["first False", "second True", "third False"], ends);
    }

    [Fact]
    public void A_callback_may_start_the_next_play_and_a_throwing_one_is_logged()
    {
        fixture.Image("First");
        fixture.Entry("Show", 0, Item("First", RedRamp(), 0, 0.1f));
        var plays = 0;
        // The outer callback starts another play while the player is still finishing this one, so
        // the player has to accept a Play from inside a callback. The inner callback does not
        // count, which keeps plays at 1. Its exception has to end up in the log while the player
        // still returns to Init.
        Player.Play("Show", _ =>
        {
            plays++;
            Player.Play("Show", _ => throw new InvalidOperationException("late"));
        });

        // Three frames leave room for both plays of 0.1 seconds, one after the other.
        fixture.Host.Step(3);

        Assert.Equal(1, plays);
        Assert.Equal(UITweenPlayer.State.Init, Player.state);
        Assert.Contains(fixture.Errors, message => message.Contains("late", StringComparison.Ordinal));
    }

    [Fact]
    public void A_paused_play_holds_its_time_and_a_participant_enabled_then_joins_while_one_enabled_after_the_end_joins_nothing()
    {
        var image = fixture.Image("First");
        fixture.Entry("Show", 0, Item("First", RedRamp(), 0, 0.4f));
        var late = Node("Late", Player.Transform);
        // Switched off before the sequence is added, so that it is not enabled, and cannot join,
        // until the test activates it.
        late.SetActive(false);
        var joiner = late.AddComponent<UITweenSequence>();
        joiner.addToPlayingOnEnable = true;
        var lateImage = Node("Target", late.Transform).AddComponent<Image>();
        joiner.configPairs.Add(new UITweenSequenceConfigWrap { name = "Show", config = new UITweenSequenceConfig { effects = [Item("Target", RedRamp(), 0, 1)] } });

        Player.Play("Show", null);
        fixture.Host.Step(2);
        Player.Pause();
        // Frames pass but the play's time stays at 0.2, so red keeps 0.2 / 0.4 = 0.5.
        fixture.Host.Step(3);
        Assert.Equal(0.5f, image.Color.R, 4);

        // Joining works while paused and lengthens the play from 0.4 to the newcomer's 1 second.
        late.SetActive(true);
        Assert.Equal(1f, Player.duration, 4);
        Player.Resume();
        // The newcomer is sampled from the play's own time and not from the moment it joined: at
        // 0.3 it shows 0.3 / 1, beside 0.3 / 0.4 = 0.75 for the first item.
        fixture.Host.Step();
        Assert.Equal((0.75f, 0.3f), (MathF.Round(image.Color.R, 4), MathF.Round(lateImage.Color.R, 4)));

        // Brings the time to 1.1, past the end at 1. Enabling the participant again then finds no
        // play to join, and the reset colour stays black.
        fixture.Host.Step(8);
        late.SetActive(false);
        lateImage.Color = new Color(0, 0, 0);
        late.SetActive(true);
        fixture.Host.Step();
        Assert.Equal((UITweenPlayer.State.Init, 0f), (Player.state, lateImage.Color.R));
    }

    [Fact]
    public void A_controlling_item_shows_its_graphic_while_it_runs_and_hides_it_at_its_end()
    {
        var image = fixture.Image("First");
        // Hidden beforehand, so that it is the item which has to show it.
        image.Enabled = false;
        var config = RedRamp();
        config.controlActive = true;
        fixture.Entry("Show", 0, Item("First", config, 0, 0.3f));
        Player.Play("Show", null);

        fixture.Host.Step();
        Assert.True(image.Enabled);
        // Reaches 0.3, the item's end, where the graphic is hidden again.
        fixture.Host.Step(2);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void Delays_on_the_way_up_to_the_player_lengthen_its_play_by_exact_name_without_moving_the_items()
    {
        var inner = Node("Inner", Player.Transform);
        // The delay sits between the sequence and the player and is compared by exact case, so
        // "Show" adds 0.5 and the "show" entry of 9 is ignored.
        inner.AddComponent<UITweenDelay>().delays = [new DelayInfo { name = "Show", delay = 0.5f }, new DelayInfo { name = "show", delay = 9f }];
        var leaf = Node("Leaf", inner.Transform).AddComponent<UITweenSequence>();
        Node("Target", leaf.Transform).AddComponent<Image>();
        leaf.configPairs.Add(new UITweenSequenceConfigWrap { name = "show", config = new UITweenSequenceConfig { effects = [Item("Target", RedRamp(), 0, 0.4f)] } });

        // The sequence's entry is named "show" and matches without regard to case: 0.4 + 0.5 =
        // 0.9. The added delay lengthens the play only, as the item still runs from 0 to 0.4.
        Assert.Equal(0.9f, Player.Play("Show", null), 4);
        Assert.Equal([(0f, 0.4f)], TimeLine(leaf));
        // No delay is spelled this way, while the entry still matches, which leaves the bare 0.4.
        Assert.Equal(0.4f, Player.Play("SHOW", null), 4);
    }

    [Fact]
    public void A_participant_under_a_non_blocking_inner_player_also_plays_with_the_outer_one()
    {
        var inner = Node("Inner", Player.Transform);
        var innerPlayer = inner.AddComponent<UITweenPlayer>();
        var leaf = inner.AddComponent<UITweenSequence>();
        Node("Target", inner.Transform).AddComponent<Image>();
        leaf.configPairs.Add(new UITweenSequenceConfigWrap { name = "Show", config = new UITweenSequenceConfig { effects = [Item("Target", RedRamp(), 0, 2)] } });

        // The inner player keeps its participants to itself until told otherwise, so the outer
        // play finds nothing. The next Play sees the changed flag without any registration, and
        // takes in the 2-second item.
        Assert.Equal(0f, Player.Play("Show", null));
        innerPlayer.blockParentPlayer = false;
        Assert.Equal(2f, Player.Play("Show", null), 4);
    }

    [Fact]
    public void An_animation_item_holds_its_clip_at_the_items_progress()
    {
        var target = Node("Spinner", Player.Transform);
        // A one-second curve taking the scale from 1 to 3, so progress 0.5 must give 1 + 0.5 * 2 =
        // 2.
        var clip = new AnimationClip(1, 60, ClipWrapMode.Once, [new AnimationCurveBinding("", "localScale.x", AnimationCurve.Linear(0, 1, 1, 3))]);
        var item = new UITweenSequenceItem { itemType = SequenceItemType.Animation, path = "Spinner", animationClip = clip, duration = 1 };
        fixture.Entry("Show", 0, item);
        Player.Play("Show", null);

        fixture.Host.Step(5);

        Assert.Equal(2f, target.Transform.LocalScale.X, 3);
        // The effect plays the clip through an animation component on the target, registered under
        // its own fixed clip name.
        Assert.Same(clip, target.GetComponent<Engine.Animation.LegacyAnimation>()!.GetClip(UITweenEffect._clipName));
    }
}
