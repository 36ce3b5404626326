/*
 * Checks clip playback through LegacyAnimation and Animator, plus delayed calls on a Behaviour, by
 * stepping a headless host and reading the results from the scene. The constructor writes a bundle
 * holding one good clip and three unparsable ones, then loads the good clip, which NewAnimated
 * gives to the players it builds. Time moves when a test steps the host, 0.125 s a frame, so
 * expected values follow from the frame count: 4 frames are 0.5 s. ClipListener records the calls
 * it receives in order, and captured engine logs show which warnings and errors were raised.
 */
using Gantry.Engine.Animation;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Serialization.Types;
using Gantry.Engine.Tests.Assets;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Newtonsoft.Json.Linq;
using static Gantry.Engine.Tests.Assets.BundleFixture;

namespace Gantry.Engine.Tests.Animation;

/// <summary>A received clip event or delayed call, as "method argument".</summary>
public sealed class ClipListener : Behaviour
{
    /// <summary>
    /// Kept in order of arrival, so the tests can check the sequence of events as well as their
    /// number.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Runs inside the event call, which lets a test destroy the player while its events are still
    /// being fired.
    /// </summary>
    public Action<string>? OnFinished { get; set; }

    public void OnFinish(string clip)
    {
        // Recorded before the callback runs, so the entry is there even when the callback destroys
        // this object.
        Calls.Add("finish " + clip);
        OnFinished?.Invoke(clip);
    }

    public Action<string>? OnCued { get; set; }

    /// <summary>
    /// Clip events reach this method through its name, "OnCue" in the clip data, so renaming it
    /// breaks the clips below without a compile error.
    /// </summary>
    public void OnCue(string key)
    {
        Calls.Add("cue " + key);
        OnCued?.Invoke(key);
    }

    /// <summary>
    /// Takes no argument, unlike the two methods above, so it covers events without a string as
    /// well as CallLater.
    /// </summary>
    public void Ping() => Calls.Add("ping");
}

/// <summary>Clips read from a built bundle, played on a headless engine in frames of an eighth of a second.</summary>
public sealed class ClipPlayTests : IDisposable
{
    private readonly BundleFixture fixture = new();
    private readonly AnimationClip pulse;
    private readonly Sprite background;

    public ClipPlayTests()
    {
        // The template test refers to this component by the registered name, so the two strings
        // must match.
        TypeRegistry.Component<ClipListener>("ClipListenerForTests");
        // An eighth is exact in binary, so summed frame times hit 0.25, 0.5 and 1 exactly and the
        // tests can compare times without a tolerance.
        fixture.Host.FrameDelta = 0.125f;
        var writer = new BundleWriter("ui/anim.k");
        // The "sprite" entry in the metadata goes with loading this texture as a Sprite further
        // down.
        writer.Add("ui/anim/bg.png", AssetKind.Texture, Png, new JObject { ["sprite"] = new JObject() });
        // One second: the panel grows from 1 to 2 and fades out, its icon goes off halfway and changes sprite; a cue at 0.5, the end at 1.
        writer.Add("ui/anim/pulse.anim", AssetKind.Clip, Json(JObject.Parse("""
            { "length": 1, "wrapMode": "once",
              "curves": [
                { "path": "Panel", "property": "localScale.x", "keys": [[0, 1], [1, 2]] },
                { "path": "Panel", "property": "alpha", "keys": [[0, 1], [1, 0]] },
                { "path": "Panel/Icon", "property": "active", "keys": [[0, 1], [0.5, 1], [0.51, 0]] },
                { "path": "Missing", "property": "localScale.y", "keys": [[0, 5]] } ],
              "sprites": [ { "path": "Panel/Icon", "keys": [ { "time": 0.25, "sprite": { "asset": "ui/anim/bg.png" } } ] } ],
              "events": [ { "time": 1, "function": "OnFinish", "string": "pulse" }, { "time": 0.5, "function": "OnCue", "string": "half" } ] }
            """)));
        // Valid JSON whose length has the wrong type. The next two fail earlier, because NaN and
        // Infinity are not JSON literals.
        writer.Add("ui/anim/broken.anim", AssetKind.Clip, Utf8("""{ "length": "long" }"""));
        writer.Add("ui/anim/nan.anim", AssetKind.Clip, Utf8("""{ "length": NaN, "wrapMode": "pingPong" }"""));
        writer.Add("ui/anim/endless.anim", AssetKind.Clip, Utf8("""{ "length": Infinity }"""));
        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;
        pulse = bundle.LoadAsset<AnimationClip>("pulse.anim")!;
        background = bundle.LoadAsset<Sprite>("bg.png")!;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds root, Panel and Icon with the names the curve paths use. There is no "Missing" child,
    /// so that curve finds no target.
    /// </summary>
    private (LegacyAnimation Player, ClipListener Listener, SceneObject Panel, Image Icon) NewAnimated()
    {
        var root = new SceneObject("root");
        // Stays inactive until the hierarchy, player and clip are in place, so nothing is enabled
        // half built.
        root.SetActive(false);
        var panel = new SceneObject("Panel", withRect: true);
        panel.Transform.SetParent(root.Transform);
        panel.AddComponent<CanvasGroup>();
        var icon = new SceneObject("Icon", withRect: true);
        icon.Transform.SetParent(panel.Transform);
        var image = icon.AddComponent<Image>();
        var player = root.AddComponent<LegacyAnimation>();
        // Switched off so that a test decides when playback starts and can set speed, time or wrap
        // mode first.
        player.PlayAutomatically = false;
        var listener = root.AddComponent<ClipListener>();
        player.AddClip(pulse, "pulse");
        root.SetActive(true);
        return (player, listener, panel, image);
    }

    [Fact]
    public void A_played_clip_drives_its_curves_calls_its_events_once_and_stops_at_its_end()
    {
        using var log = EngineLog.Capture();
        var (player, listener, panel, icon) = NewAnimated();
        Assert.True(player.Play("pulse"));

        // At 0.5 s the scale is 1 + 0.5 = 1.5 and alpha 1 - 0.5 = 0.5. The icon is still active,
        // since its curve leaves 1 after 0.5, and the sprite key at 0.25 has been passed.
        fixture.Host.Step(4);
        Assert.Equal((1.5f, 0.5f), (panel.Transform.LocalScale.X, panel.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Equal(["cue half"], listener.Calls);
        Assert.True(icon.SceneObject.ActiveSelf);
        Assert.Same(background, icon.Sprite);
        // Reaches 1 s exactly. The end event fires in the same frame that stops the clip, after
        // the earlier cue, although the clip data lists the end event first.
        fixture.Host.Step(4);
        Assert.Equal(["cue half", "finish pulse"], listener.Calls);
        Assert.False(icon.SceneObject.ActiveSelf);
        Assert.False(player.IsPlaying("pulse"));
        // Frames after the end add no calls. The last pose stays (scale 2) while the state's time
        // goes back to 0.
        fixture.Host.Step(4);
        Assert.Equal(2, listener.Calls.Count);
        Assert.Equal(2f, panel.Transform.LocalScale.X);
        Assert.Equal(0f, player["pulse"]!.Time);
        // The unresolved path is reported once, not once per frame.
        Assert.Single(log.Warnings, entry => entry.Message.Contains("no object at \"Missing\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Players_switched_off_and_on_many_times_between_frames_advance_once_a_frame_and_switched_off_ones_not_at_all()
    {
        var players = Enumerable.Range(0, 6).Select(_ => NewAnimated().Player).ToList();
        foreach (var player in players) player.Play("pulse");
        // Toggling must neither register a player twice, which would advance it by 0.25 in one
        // frame, nor lose it, which would leave it at 0.
        for (var round = 0; round < 50; round++)
        {
            foreach (var player in players)
            {
                player.Enabled = false;
                player.Enabled = true;
            }
        }
        players[2].Enabled = false;

        fixture.Host.Step();
        Assert.Equal([0.125f, 0.125f, 0f, 0.125f, 0.125f, 0.125f], players.Select(player => player["pulse"]!.Time));
        // No second Play is needed: the player was disabled while playing and goes on from time 0,
        // one frame behind the others.
        players[2].Enabled = true;
        fixture.Host.Step();
        Assert.Equal([0.25f, 0.25f, 0.125f, 0.25f, 0.25f, 0.25f], players.Select(player => player["pulse"]!.Time));
    }

    [Fact]
    public void Backwards_from_the_end_the_clip_returns_to_time_0_and_fires_what_it_passes()
    {
        var (player, listener, panel, _) = NewAnimated();
        var state = player["pulse"]!;
        state.Speed = -1f;
        // Speed is negative, so playback has to begin at the end to have a full second to run back
        // through.
        state.Time = state.Length;
        player.Play("pulse");

        // Eight frames cover the second back to 0 and the ninth goes beyond it. The events come in
        // reverse order, including the one at time 1 where playback starts.
        fixture.Host.Step(9);
        Assert.Equal(1f, panel.Transform.LocalScale.X);
        Assert.False(player.IsPlaying("pulse"));
        Assert.Equal(["finish pulse", "cue half"], listener.Calls);
        Assert.Equal(0f, state.Time);
    }

    [Fact]
    public void Sampling_a_clip_at_a_time_sets_its_values_without_playing_or_calling_events()
    {
        var (player, listener, panel, _) = NewAnimated();

        // Scale at 0.25 is 1 + 0.25 = 1.25. The eight frames that follow span the whole clip, so
        // any playback would change the scale or record a call.
        player.SampleAt(pulse, 0.25f);
        Assert.Equal(1.25f, panel.Transform.LocalScale.X);
        fixture.Host.Step(8);
        Assert.Equal(1.25f, panel.Transform.LocalScale.X);
        Assert.Empty(listener.Calls);
        Assert.False(player.IsPlayingAny);
    }

    [Fact]
    public void An_event_added_at_run_time_to_the_shared_clip_fires_on_every_player_and_an_unhandled_one_warns_once()
    {
        using var log = EngineLog.Capture();
        var first = NewAnimated();
        var second = NewAnimated();
        // Both players already hold this clip, so the test shows that they see events added to it
        // afterwards.
        pulse.AddEvent(new AnimationEvent(0.25f, "Ping"));
        // ClipListener has no such method. The event is passed three times, twice by the first
        // player and once by the second, yet gives one warning.
        pulse.AddEvent(new AnimationEvent(0.75f, "Nobody", "x"));

        first.Player.Play("pulse");
        second.Player.Play("pulse");
        fixture.Host.Step(8);
        first.Player.Play("pulse");
        fixture.Host.Step(8);

        Assert.Equal(["ping", "cue half", "finish pulse", "ping", "cue half", "finish pulse"], first.Listener.Calls);
        Assert.Equal(["ping", "cue half", "finish pulse"], second.Listener.Calls);
        Assert.Single(log.Warnings, entry => entry.Message.Contains("public method Nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void A_looping_state_fires_its_end_every_pass_and_a_player_destroyed_by_its_event_fires_no_more()
    {
        var (player, listener, _, _) = NewAnimated();
        // Set on the player's state, this overrides the "once" stored in the clip.
        player["pulse"]!.WrapMode = ClipWrapMode.Loop;
        player.Play("pulse");
        // 20 frames are 2.5 s: two full passes with a cue and an end each, then half a pass with
        // its cue.
        fixture.Host.Step(20);
        Assert.Equal(["cue half", "finish pulse", "cue half", "finish pulse", "cue half"], listener.Calls);

        // Playback stands at 0.5 s into the third pass, so the end comes four frames later as the
        // sixth call. It destroys the player from inside its own event, and the other 16 frames
        // must add nothing.
        listener.OnFinished = _ => EngineObject.DestroyNow(player.SceneObject);
        fixture.Host.Step(20);
        Assert.Equal(6, listener.Calls.Count);
    }

    [Theory]
    [InlineData("broken.anim", "length")]
    [InlineData("nan.anim", "is not a JSON object")]
    [InlineData("endless.anim", "is not a JSON object")]
    public void A_clip_that_does_not_parse_fails_its_load_with_an_error_naming_the_file(string file, string reason)
    {
        using var log = EngineLog.Capture();
        // Slashes in the bundle name become underscores in the file name: "ui/anim.k" is written
        // as "ui_anim.k".
        var bundle = AssetBundle.LoadFromFile(fixture.PathOf("ui_anim.k"))!;

        Assert.Null(bundle.LoadAsset<AnimationClip>(file));
        // The error must name the asset and the reason: the offending member for a wrong type, or
        // the whole text when it is not JSON.
        Assert.Single(log.Errors, entry => entry.Message.Contains("ui/anim/" + file, StringComparison.Ordinal) && entry.Message.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_delayed_call_runs_the_named_method_after_its_wait_and_not_once_its_object_is_gone()
    {
        var (_, listener, _, _) = NewAnimated();
        listener.CallLater("Ping", 0.5f);
        // Three frames are 0.375 s, short of the 0.5 s wait. The fourth reaches it exactly.
        fixture.Host.Step(3);
        Assert.Empty(listener.Calls);
        fixture.Host.Step();
        Assert.Equal(["ping"], listener.Calls);

        listener.CallLater("Ping", 0.25f);
        // The object is deactivated here, not destroyed, and that is enough to drop the call. Four
        // frames are twice the wait.
        listener.SceneObject.SetActive(false);
        fixture.Host.Step(4);
        Assert.Single(listener.Calls);
    }

    [Fact]
    public void A_player_made_from_a_template_plays_its_stored_clip_on_the_template_children_when_enabled()
    {
        EngineTemplateTypes.Ensure();
        var resolver = new SingleClipResolver(pulse);
        var template = TemplateReader.Read("""
            { "root": { "name": "Root", "components": [ { "type": "ClipListenerForTests" },
                { "type": "LegacyAnimation", "fields": { "clips": [ { "asset": "ui/anim/pulse.anim" } ], "clip": { "asset": "ui/anim/pulse.anim" } } } ],
              "children": [ { "name": "Panel", "transform": { "rect": true }, "components": [ { "type": "CanvasGroup" } ],
                "children": [ { "name": "Icon", "transform": { "rect": true }, "components": [ { "type": "Image" } ] } ] } ] } }
            """, "root.prefab", resolver);

        // Capturing starts after the template is read, so the single warning counted below comes
        // from instantiating and playing: the curve with the missing path.
        using var log = EngineLog.Capture();
        var root = Instantiator.Instantiate(template);
        // Play is not called. The stored clip starts when the instance is enabled and is halfway
        // through after four frames.
        fixture.Host.Step(4);

        Assert.Equal(1.5f, root.Transform.Find("Panel")!.LocalScale.X);
        Assert.Equal(["cue half"], root.GetComponent<ClipListener>()!.Calls);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Stands in for asset loading: it maps one path to the given clip and back, and answers null
    /// for anything else.
    /// </summary>
    private sealed class SingleClipResolver(AnimationClip clip) : IAssetResolver
    {
        public EngineObject? Load(string path, Type assetType) => path == "ui/anim/pulse.anim" ? clip : null;

        public string? PathOf(EngineObject asset) => asset == clip ? "ui/anim/pulse.anim" : null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_animator_keeps_its_state_across_disable_and_enable_only_when_asked(bool keep)
    {
        // Idle moves X and Jump moves Y, so the position shows which state was applied. The empty
        // path targets the animator's own object.
        var idle = new AnimationClip(1f, 30f, ClipWrapMode.Loop, [new AnimationCurveBinding("", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10))], name: "idle");
        var jump = new AnimationClip(1f, 30f, ClipWrapMode.Once, [new AnimationCurveBinding("", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 4))], name: "jump");
        var actor = new SceneObject("actor");
        actor.SetActive(false);
        var animator = actor.AddComponent<Animator>();
        animator.KeepStateOnDisable = keep;
        animator.States = [new AnimatorState { Name = "Idle", Clip = idle }, new AnimatorState { Name = "Jump", Clip = jump, Speed = 2f }];
        // Asked for while the actor is inactive, this has no effect: on activation the animator
        // enters the first state, Idle.
        animator.Play("Jump");
        Assert.False(animator.IsInState("Jump"));
        actor.SetActive(true);
        Assert.True(animator.IsInState("Idle") && animator.HasState(0, Animator.StringToHash("Jump")) && !animator.HasState(0, Animator.StringToHash("Run")));

        // A fade of zero length switches at once, starting at a quarter of the clip: Y = 4 * 0.25
        // = 1. One frame at speed 2 then adds 0.25, giving Y = 2.
        animator.CrossFade("Jump", 0f, 0, 0.25f);
        Assert.Equal(1f, actor.Transform.LocalPosition.Y);
        fixture.Host.Step();
        Assert.Equal(2f, actor.Transform.LocalPosition.Y);
        actor.SetActive(false);
        fixture.Host.Step(2);
        actor.SetActive(true);
        // Evaluates with no time passed, so the checks see the state as restored. The two frames
        // spent inactive must not have advanced it.
        animator.Update(0f);

        Assert.True(animator.IsInState(keep ? "Jump" : "Idle"));
        Assert.Equal(keep ? 0.5f : 0f, animator.CurrentNormalizedTime, 4);
        // Jump goes from 0.5 past its end and holds Y = 4. Idle, restarted at 0, is halfway at X =
        // 5.
        fixture.Host.Step(4);
        if (keep) Assert.Equal(4f, actor.Transform.LocalPosition.Y, 4);
        else Assert.Equal(5f, actor.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void An_event_that_switches_the_animator_and_applies_it_at_once_fires_the_new_clips_events_and_no_stale_ones()
    {
        // Both events lie within the first 0.125 s frame, so Ping is already due when "switch"
        // changes the state.
        var first = new AnimationClip(1f, 30f, ClipWrapMode.Once, [], events: [new AnimationEvent(0.05f, "OnCue", "switch"), new AnimationEvent(0.1f, "Ping")], name: "first");
        var second = new AnimationClip(1f, 30f, ClipWrapMode.Once, [], events: [new AnimationEvent(0f, "OnCue", "second")], name: "second");
        var actor = new SceneObject("actor");
        actor.SetActive(false);
        var listener = actor.AddComponent<ClipListener>();
        var animator = actor.AddComponent<Animator>();
        animator.States = [new AnimatorState { Name = "First", Clip = first }, new AnimatorState { Name = "Second", Clip = second }];
        listener.OnCued = key =>
        {
            // The second clip's cue comes through this callback too. Without the guard it would
            // play Second again from within itself.
            if (key != "switch") return;
            animator.Play("Second");
            // Applies the switch inside the event call, so the second clip's event at time 0 fires
            // before the outer update resumes.
            animator.Update(0f);
        };
        actor.SetActive(true);
        using var log = EngineLog.Capture();

        fixture.Host.Step();

        // Ping is missing because its clip was left before its turn came, even though its time
        // fell within this frame.
        Assert.Equal(["cue switch", "cue second"], listener.Calls);
        Assert.True(animator.IsInState("Second"));
        Assert.Empty(log.Errors);
    }
}
