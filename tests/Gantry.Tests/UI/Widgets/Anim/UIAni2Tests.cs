/*
 * Drives UIAni2 through StartAni, StopAni, PauseAni and Sample, with one kind of clip record after
 * another. Each test joins JSON records into a player built by the fixture, steps the host, and
 * reads the result from the scale or position of the child Panel or of the player itself.
 * Callbacks made by fixture.Note add their text to fixture.Calls when they run, so that string
 * shows which ran and how often. Component types declared here must be registered under their
 * TypeName before a player's JSON names them.
 */
using Gantry.Engine.Animation;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Types;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.GroupAnim;
using Gantry.UI.Widgets.Sequencer;

namespace Gantry.Tests.UI.Widgets.Anim;

/// <summary>A tween player whose every sequence lasts 1.2 seconds, recording what it was asked to play.</summary>
public sealed class LongTweenPlayer : UITweenPlayer
{
    public const string TypeName = "LongTweenPlayerForTests";

    public List<string> Played { get; } = [];

    /// <summary>
    /// The 1.2 seconds are longer than the 1 second In clip, so a result of 1.2 can only come from
    /// this player. The callback is not called or kept.
    /// </summary>
    public override float Play(string aniName, UITweenPlayableCallback? callback)
    {
        Played.Add(aniName);
        return 1.2f;
    }
}

/// <summary>A group animation that records what it was asked to schedule.</summary>
public sealed class RecordingSweep : GroupAniSweep
{
    public const string TypeName = "RecordingSweepForTests";

    public List<AniType> Scheduled { get; } = [];

    /// <summary>
    /// Only the request is noted. With no items, no parent and no contexts there is nothing to
    /// animate, so a test sees just which AniType was asked for.
    /// </summary>
    public override void ScheduleAll(AniType aniType) => Scheduled.Add(aniType);

    public override RectTransform? GetContentParent() => null;

    public override GroupAniContext? GetContextByIndex(int index) => null;

    protected override int ItemCount => 0;
}

/// <summary>The named-clip player over fixture templates, stepped in tenths of a second.</summary>
public sealed class UIAni2Tests : IDisposable
{
    /// <summary>
    /// The records carry no trailing comma, so tests join them with one. The grow clip takes the
    /// panel's X scale from 1 to 2 in 1 second, which gives the expected values below: 1.25 at a
    /// quarter, for example.
    /// </summary>
    private const string In = """{ "name": "In", "type": 1, "clipAni": { "asset": "ui/anim/grow.anim" } }""";
    private const string Out = """{ "name": "Out", "type": 1, "clipAni": { "asset": "ui/anim/shrink.anim" } }""";
    private const string Spin = """{ "name": "Spin", "type": 1, "clipAni": { "asset": "ui/anim/spin.anim" } }""";
    private const string Slide = """{ "name": "Slide", "type": 1, "clipAni": { "asset": "ui/anim/slide.anim" } }""";
    private const string Pressed = """{ "name": "Pressed", "type": 3, "clipS3DDotweenAsset": { "asset": "ui/anim/press.asset" } }""";
    private const string Star = """{ "name": "Star", "type": 5, "sourceImage": { "asset": "ui/anim/star.png" } }""";
    /// <summary>
    /// Ends with a comma because the fixture places it in front of other components. Its state
    /// plays the same clip that the Slide record names.
    /// </summary>
    private const string SlideAnimator = """{ "type": "Animator", "fields": { "states": [ { "name": "slide", "clip": { "asset": "ui/anim/slide.anim" } } ] } },""";

    private readonly AniFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static Transform Panel(UIAni2 player) => player.Transform.Find("Panel")!;

    [Fact]
    public void A_request_for_an_animator_clip_while_inactive_runs_when_enabled_with_its_callback()
    {
        var player = fixture.Player(Slide, components: SlideAnimator, active: false);
        var first = fixture.Note("first");

        Assert.Equal(0f, player.StartAni("Slide", finishCallback: first));
        Assert.Equal(0f, player.StartAni("Slide", finishCallback: fixture.Note("second")));
        // The second request replaces the first while both wait, and the callback that was
        // replaced is released at once without being called.
        Assert.False(first.IsAlive);
        fixture.Host.Step(3);
        Assert.Null(player.isPlaying);

        player.SceneObject.SetActive(true);
        Assert.Equal("Slide", player.currentAniName);
        // Eleven steps pass the end of the clip. Time spent inactive does not count towards it,
        // since the clip starts only on enabling.
        fixture.Host.Step(11);

        Assert.Equal(10f, Panel(player).LocalPosition.X, 3);
        Assert.Equal("second", fixture.Calls);
        Assert.Null(player.isPlaying);
    }

    [Theory]
    [InlineData("BackIn", 2f)]
    [InlineData("BackOut", 1f)]
    public void A_back_name_without_its_own_record_plays_In_or_Out_forwards_without_a_timed_loop(string name, float endScale)
    {
        var player = fixture.Player(In + "," + Out);

        // The result is the clip's own 1 second, not the 5 asked for, so the loop time is dropped
        // for these names. BackIn ends at scale 2 like In, which shows that it is not played in
        // reverse.
        Assert.Equal(1f, player.StartAni(name, finishCallback: fixture.Note("done"), loopTime: 5f));
        fixture.Host.Step(12);

        Assert.Equal(endScale, Panel(player).LocalScale.X, 3);
        Assert.Equal("done", fixture.Calls);
    }

    [Fact]
    public void A_timed_loop_of_three_seconds_repeats_the_clip_three_times_and_calls_its_callback_once_at_the_end()
    {
        var player = fixture.Player(Spin);
        var cues = new List<string>();
        player.onCue.AddListener(cues.Add);

        Assert.Equal(3f, player.StartAni("Spin", finishCallback: fixture.Note("looped"), loopTime: 3f));
        // At 2.9 of 3 seconds the callback must still be silent, although the clip has already
        // come to its end twice.
        fixture.Host.Step(29);
        Assert.Equal("", fixture.Calls);
        fixture.Host.Step(6);

        // The clip raises its cue once per pass, so three cues count three passes of 1 second.
        Assert.Equal(["spin", "spin", "spin"], cues);
        Assert.Equal("looped", fixture.Calls);
        Assert.Null(player.isPlaying);
        Assert.Equal(1f, Panel(player).LocalScale.Y, 3);
    }

    [Fact]
    public void A_reversed_play_ends_at_the_clip_start_and_calls_back_once_there()
    {
        var player = fixture.Player(In);

        player.StartAni("In", reverse: true, finishCallback: fixture.Note("back"));
        fixture.Host.Step(2);
        Assert.Equal("", fixture.Calls);
        // Reversed play starts from scale 2, so after 0.2 seconds it stands at 2 - 0.2 = 1.8.
        Assert.Equal(1.8f, Panel(player).LocalScale.X, 3);
        fixture.Host.Step(10);

        Assert.Equal(1f, Panel(player).LocalScale.X, 3);
        Assert.Equal("back", fixture.Calls);
    }

    [Fact]
    public void An_unscaled_play_runs_and_ends_while_game_time_stands_still()
    {
        var player = fixture.Player(In);
        // A time scale of 0 stops scaled time, so only a play that reads unscaled time can get to
        // its end.
        fixture.Host.Loop.Time.TimeScale = 0f;

        player.StartAni("In", useUnscaledTime: true, finishCallback: fixture.Note("done"));
        fixture.Host.Step(11);

        Assert.Equal(2f, Panel(player).LocalScale.X, 3);
        Assert.Equal("done", fixture.Calls);
    }

    [Fact]
    public void Sampling_a_named_clip_writes_its_curve_values_there_and_holds_them_while_paused()
    {
        var player = fixture.Player(In);

        player.Sample("In", 0.25f, pause: true);
        // Half a second of stepping would carry an unpaused clip on to about 1.75.
        fixture.Host.Step(5);

        Assert.Equal(1.25f, Panel(player).LocalScale.X, 3);
        Assert.Equal("In", player.currentAniName);
    }

    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1f, true)]
    public void A_sprite_record_shows_its_sprite_only_when_sampled_at_its_end(float progress, bool shows)
    {
        var player = fixture.Player(Star);

        player.Sample("Star", progress, pause: true);

        Assert.Equal(shows, player.GetComponent<Image>()!.Sprite == fixture.Asset<Engine.Assets.Textures.Sprite>("ui/anim/star.png"));
    }

    [Fact]
    public void Disabling_the_object_while_a_clip_plays_shows_its_last_frame_and_never_calls_back()
    {
        var player = fixture.Player(In);
        player.StartAni("In", finishCallback: fixture.Note("never"));
        fixture.Host.Step(3);

        // Disabling jumps to the end at scale 2 and drops the callback. The steps after enabling
        // again show that neither a restart nor a late call follows.
        player.SceneObject.SetActive(false);
        player.SceneObject.SetActive(true);
        fixture.Host.Step(12);

        Assert.Equal(2f, Panel(player).LocalScale.X, 3);
        Assert.Equal("", fixture.Calls);
        Assert.Null(player.isPlaying);
    }

    [Fact]
    public void A_pressed_scale_tween_overlays_the_playing_clip_and_a_missing_Normal_after_it_undoes_the_press()
    {
        var player = fixture.Player(In + "," + Pressed);
        player.StartAni("In");
        fixture.Host.Step(1);

        // A press returns 0 rather than a length, and it leaves the clip below it running.
        Assert.Equal(0f, player.StartAni("Pressed"));
        fixture.Host.Step(3);
        Assert.True(player.GetComponent<LegacyAnimation>()!.IsPlaying("grow"));
        // The press is read on Y because the grow clip is moving X in the meantime.
        Assert.Equal(0.5f, Panel(player).LocalScale.Y, 3);

        // The list has no Normal record, yet the name still takes the press back, and at once: no
        // frame is stepped before the check.
        Assert.Equal(0f, player.StartAni("Normal"));
        Assert.Equal(1f, Panel(player).LocalScale.Y, 3);
    }

    [Fact]
    public void Unknown_names_and_records_of_unknown_types_play_nothing_and_the_bad_record_is_reported()
    {
        var player = fixture.Player(In + """, { "name": "Odd", "type": 9 }""");
        var callback = fixture.Note("never");

        Assert.Equal(0f, player.StartAni("Missing", finishCallback: callback));
        Assert.Equal(0f, player.StartAni("Odd"));

        Assert.Null(player.isPlaying);
        // The callback of a request that cannot be played is released, not kept for later.
        Assert.False(callback.IsAlive);
        Assert.Equal(1f, Panel(player).LocalScale.X);
        Assert.Contains(fixture.Errors, line => line.Contains("\"Odd\" has type 9", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_tween_player_driven_a_play_lasts_the_longer_of_the_clip_and_its_sequence()
    {
        // Registration has to come first, because the fixture reads the component from JSON by
        // this name.
        TypeRegistry.Component<LongTweenPlayer>(LongTweenPlayer.TypeName);
        // The activeUITween field turns the tween player on, and the play then lasts max(1, 1.2) =
        // 1.2 seconds.
        var player = fixture.Player(In, playerFields: "\"activeUITween\": true,", components: $$"""{ "type": "{{LongTweenPlayer.TypeName}}" },""");

        Assert.Equal(1.2f, player.StartAni("In"));
        Assert.Equal(["In"], player.GetComponent<LongTweenPlayer>()!.Played);
    }

    [Fact]
    public void The_transform_state_names_come_first_in_list_order_then_nulls()
    {
        var player = fixture.Player("""
            { "name": "a" }, { "name": "b", "transformState": true }, { "name": "c" }, { "name": "d", "transformState": true }
            """);

        // The result is as long as the record list, so four records with two flagged give two
        // names and two nulls.
        Assert.True(new string?[] { "b", "d", null, null }.SequenceEqual(player.GetAllTransformAniName()));
        Assert.True(player.IsTransformAniName("d"));
        Assert.False(player.IsTransformAniName("c"));
    }

    [Fact]
    public void A_clip_event_can_start_a_clip_on_the_children_at_its_path()
    {
        var player = fixture.Player(In);
        var child = Panel(player).SceneObject.AddComponent<UIAni2>();
        // The child gets its record in code, because the fixture's JSON describes only the player
        // above it.
        child.mList.Add(new UIAniClip { name = "Spin", clipAni = fixture.Asset<Engine.Assets.Clips.AnimationClip>("ui/anim/spin.anim") });
        var passed = new List<string>();
        player.onPlayChildAni.AddListener((path, name) => passed.Add(path + "|" + name));

        // The argument is split at the comma and both halves are trimmed. A path that finds a
        // child player starts the clip there and does not reach the listener, while text without a
        // comma reaches it with an empty path.
        player.OnPlayChildAni(" Panel , Spin ");
        player.OnPlayChildAni(" alone ");

        Assert.Equal("Spin", child.currentAniName);
        Assert.Equal(["|alone"], passed);
    }

    [Fact]
    public void A_tween_component_clip_plays_its_tweens_for_the_longest_delay_and_duration_and_a_stop_rewinds_them()
    {
        // The ref of 7 points at the id of the tween component below. Its autoPlay is off, so the
        // tweens move only when the player starts them.
        var player = fixture.Player("""{ "name": "Slide", "type": 2, "clipDotween": { "ref": 7 } }""", components: """
            { "id": 7, "type": "TweenAnimation", "fields": { "autoPlay": false, "entries": [
              { "kind": 5, "endValue": [100, 0, 0, 0], "delay": 0.2, "duration": 0.5, "ease": 1 },
              { "kind": 4, "endValue": [2, 2, 1, 0], "duration": 0.4 } ] } },
            """);
        var rect = player.SceneObject.RectTransform!;

        // Each entry lasts its delay plus its duration: 0.2 + 0.5 = 0.7 against 0 + 0.4, and the
        // longer one is returned.
        Assert.Equal(0.7f, player.StartAni("Slide"), 3);
        fixture.Host.Step(8);
        Assert.Equal(100f, rect.AnchoredPosition.X, 3);

        player.StopAni("Slide");
        // The stop puts both tweens back to their start values, even though both had finished by
        // then.
        Assert.Equal(0f, rect.AnchoredPosition.X, 3);
        Assert.Equal(1f, player.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_group_clip_schedules_every_item_for_In_and_takes_the_group_off_its_own_triggers()
    {
        TypeRegistry.Component<RecordingSweep>(RecordingSweep.TypeName);
        var player = fixture.Player("""{ "name": "Sweep", "type": 7, "groupAni": { "ref": 8 } }""", components: $$"""{ "id": 8, "type": "{{RecordingSweep.TypeName}}" },""");
        var sweep = player.GetComponent<RecordingSweep>()!;
        // The sweep, enabled before the player woke, swept once on its own.
        sweep.Scheduled.Clear();

        Assert.Equal(0f, player.StartAni("Sweep"));

        Assert.Equal([AniType.In], sweep.Scheduled);
        // Both flags are cleared so that the group no longer sweeps by itself in addition to being
        // started by the player.
        Assert.False(sweep.replayOnEnable || sweep.autoSweep);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_clip_holds_where_it_was_and_goes_on_from_there_when_resumed(bool unscaled)
    {
        var player = fixture.Player(In);
        player.StartAni("In", useUnscaledTime: unscaled, finishCallback: fixture.Note("done"));
        fixture.Host.Step(4);

        // An empty name pauses whatever is playing, while the resume below gives the clip's name.
        player.PauseAni("", isPause: true);
        var held = Panel(player).LocalScale.X;
        fixture.Host.Step(10);
        Assert.Equal(held, Panel(player).LocalScale.X);
        Assert.Equal("", fixture.Calls);

        player.PauseAni("In", isPause: false);
        // The 4 steps before the pause and these 7 make 1.1 seconds of play, so the 10 paused
        // steps must not have counted.
        fixture.Host.Step(7);
        Assert.Equal("done", fixture.Calls);
        Assert.Equal(2f, Panel(player).LocalScale.X, 3);
    }
}
