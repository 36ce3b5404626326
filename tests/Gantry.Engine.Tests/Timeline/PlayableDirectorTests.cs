/*
 * Checks how a PlayableDirector moves through a timeline: Play starts it, each Host.Step advances
 * it by one frame, and the tests then compare its time, its state and the objects bound to its
 * tracks. Activation tracks switch an object on inside a clip's range, and animation tracks sample
 * a clip onto the object. The later tests have behaviours and listeners call Play or Stop, or
 * throw, while the director is still working through its tracks or listeners.
 */
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Tests.Assets;
using Gantry.Engine.Timeline;
using static Gantry.Engine.Tests.Assets.BundleFixture;

namespace Gantry.Engine.Tests.Timeline;

/// <summary>
/// A two-second timeline on a headless engine in frames of a quarter second: "Flash" is on from
/// 0.5 s to 1 s, "Mover" slides from x 0 to 10 between 1 s and 2 s.
/// </summary>
public sealed class PlayableDirectorTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own fixture and host,
    /// released in Dispose.
    /// </summary>
    private readonly BundleFixture fixture = new();

    /// <summary>
    /// A quarter has an exact binary form, so the added-up times can be compared without a
    /// tolerance.
    /// </summary>
    public PlayableDirectorTests() => fixture.Host.FrameDelta = 0.25f;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The last clip ends at 1 + 1 = 2 s, which is the duration the first test expects. The curve
    /// rises from 0 to 10 in one second, so x is ten times the seconds spent in the clip.
    /// </summary>
    private static TimelineAsset Timeline() => new()
    {
        Tracks =
        [
            new TimelineTrack { Name = "Flash", Kind = TimelineTrackKind.Activation, Clips = [new TimelineClip { Start = 0.5, Duration = 0.5 }] },
            new TimelineTrack
            {
                Name = "Move", Kind = TimelineTrackKind.Animation,
                Clips = [new TimelineClip { Start = 1, Duration = 1, Clip = new AnimationClip(1, 30, ClipWrapMode.Once, [new AnimationCurveBinding("", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10))]) }],
            },
        ],
    };

    /// <summary>
    /// The owner stays inactive while the director is set up, so nothing awakes before the
    /// timeline, the play setting and the bindings are in place. Bindings go by track name: the
    /// object "Mover" is bound to the track "Move".
    /// </summary>
    private static (PlayableDirector Director, SceneObject Flash, SceneObject Mover) NewDirector(DirectorWrapMode wrapMode = DirectorWrapMode.Hold)
    {
        var flash = new SceneObject("Flash");
        var mover = new SceneObject("Mover");
        var owner = new SceneObject("Cutscene");
        owner.SetActive(false);
        var director = owner.AddComponent<PlayableDirector>();
        director.PlayableAsset = Timeline();
        director.PlayOnAwake = false;
        director.WrapMode = wrapMode;
        director.SetGenericBinding("Flash", flash);
        director.SetGenericBinding("Move", mover);
        owner.SetActive(true);
        return (director, flash, mover);
    }

    [Fact]
    public void Playing_switches_the_activation_object_inside_its_range_and_samples_the_clip_over_its_own()
    {
        var (director, flash, mover) = NewDirector();
        Assert.Equal(2, director.Duration);

        director.Play();
        // The first entry is taken before any frame has run: Play applies time 0 at once and so
        // switches off Flash, which was active until then.
        var seen = new List<(double, bool, float)> { (director.Time, flash.ActiveSelf, mover.Transform.LocalPosition.X) };
        for (var frame = 0; frame < 6; frame++)
        {
            fixture.Host.Step();
            seen.Add((director.Time, flash.ActiveSelf, mover.Transform.LocalPosition.X));
        }

        // The start of a range counts and its end does not: Flash is on at 0.5 and already off at
        // 1. The clip runs from its own start, so at 1.25 it is 0.25 s in, which gives x = 2.5.
        Assert.Equal([(0, false, 0f), (0.25, false, 0f), (0.5, true, 0f), (0.75, true, 0f), (1, false, 0f), (1.25, false, 2.5f), (1.5, false, 5f)], seen);
    }

    /// <summary>
    /// From 1.75, three frames reach for 2.5, half a second past the end. Hold stays at 2 and goes
    /// on playing. Loop wraps to 0.5, with x left at the 7.5 sampled at 1.75. None goes back to
    /// time 0 and raises Stopped once, but only after sampling the end, hence x = 10.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.Hold, 2.0, PlayState.Playing, 0, 10f)]
    [InlineData(DirectorWrapMode.Loop, 0.5, PlayState.Playing, 0, 7.5f)]
    [InlineData(DirectorWrapMode.None, 0.0, PlayState.Stopped, 1, 10f)]
    public void At_the_end_the_wrap_mode_holds_loops_or_stops(DirectorWrapMode wrapMode, double time, PlayState state, int stops, float x)
    {
        var (director, _, mover) = NewDirector(wrapMode);
        var stopped = 0;
        director.Stopped += _ => stopped++;
        director.Time = 1.75;
        director.Play();

        fixture.Host.Step(3);

        // A loop starts over before the clip's range, which leaves the value last sampled in place.
        Assert.Equal((time, state, stops, x), (director.Time, director.State, stopped, mover.Transform.LocalPosition.X));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_looping_director_given_a_time_that_is_not_a_number_plays_on_from_the_start_instead_of_writing_NaN(double bad)
    {
        var (director, _, mover) = NewDirector(DirectorWrapMode.Loop);
        director.Play();
        // Adding a frame to NaN or infinity never gives a usable time again, so the director has
        // to replace the value itself. Six frames from 0 give 1.5, which is half a second into the
        // clip, so x = 5.
        director.Time = bad;

        fixture.Host.Step(6);

        Assert.Equal(1.5, director.Time);
        Assert.Equal(5f, mover.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_paused_director_keeps_its_time_and_a_stop_puts_the_activation_objects_back()
    {
        var (director, flash, _) = NewDirector();
        // Flash is switched off before Play, so the value to put back differs from the one the
        // timeline sets at 0.5.
        flash.SetActive(false);
        director.Time = 0.5;
        director.Play();
        Assert.True(flash.ActiveSelf);

        director.Pause();
        // These two frames would take a running director to 1.0; after Resume it goes on from 0.5
        // without catching up.
        fixture.Host.Step(2);
        Assert.Equal((0.5, PlayState.Paused), (director.Time, director.State));
        director.Resume();
        fixture.Host.Step();
        Assert.Equal(0.75, director.Time);

        director.Stop();
        // Time 0.75 was inside the range of Flash, so it is the stop that switched it off again,
        // along with setting the time back to 0.
        Assert.Equal((0.0, PlayState.Stopped, false), (director.Time, director.State, flash.ActiveSelf));
    }

    /// <summary>
    /// Two frames of 0.25 s make 0.5 s of unscaled time and none of scaled time. A manual director
    /// does not follow the frames in either case.
    /// </summary>
    [Theory]
    [InlineData(DirectorUpdateMode.GameTime, 0.0)]
    [InlineData(DirectorUpdateMode.UnscaledGameTime, 0.5)]
    [InlineData(DirectorUpdateMode.Manual, 0.0)]
    public void Under_time_scale_zero_only_an_unscaled_director_moves(DirectorUpdateMode mode, double time)
    {
        var (director, _, _) = NewDirector();
        director.TimeUpdateMode = mode;
        director.Play();
        fixture.Host.Loop.Time.TimeScale = 0;

        fixture.Host.Step(2);

        Assert.Equal(time, director.Time);
    }

    [Fact]
    public void A_director_from_a_template_plays_the_timeline_asset_of_its_bundle_on_awake()
    {
        // The bundle's JSON names engine types such as PlayableDirector and TimelineAsset, so
        // these have to be registered before it is loaded.
        EngineTemplateTypes.Ensure();
        var writer = new BundleWriter("cutscenes.k");
        writer.Add("cutscenes/slide.anim", AssetKind.Clip, Utf8("""{ "length": 1, "curves": [ { "path": "", "property": "localPosition.y", "keys": [[0, 0], [1, 4]] } ] }"""));
        writer.Add("cutscenes/intro.playable", AssetKind.Data, Utf8("""
            { "type": "TimelineAsset", "fields": { "tracks": [
              { "name": "Glow", "kind": 0, "clips": [ { "start": 0, "duration": 0.5 } ] },
              { "name": "Slide", "kind": 1, "clips": [ { "start": 0, "duration": 1, "clip": { "asset": "cutscenes/slide.anim" } } ] } ] } }
            """));
        // The bindings refer to the ids of the two children, and the timeline is found by its path
        // in the same bundle, which in turn names the clip by path. Glow starts inactive, so
        // seeing it on later must be the work of the timeline.
        writer.Add("cutscenes/intro.prefab", AssetKind.Template, Utf8("""
            { "root": { "name": "Intro", "components": [ { "type": "PlayableDirector", "fields": {
                "playableAsset": { "asset": "cutscenes/intro.playable" }, "wrapMode": 2,
                "bindings": [ { "track": "Glow", "target": { "ref": 2 } }, { "track": "Slide", "target": { "ref": 3 } } ] } } ],
              "children": [ { "id": 2, "name": "Glow", "active": false }, { "id": 3, "name": "Block" } ] } }
            """));
        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;

        // The template is asked for by its file name alone, although it was added with its folder.
        var intro = Instantiator.Instantiate(bundle.LoadAsset<Template>("intro.prefab")!);
        var glow = intro.Transform.Find("Glow")!.SceneObject;
        var block = intro.Transform.Find("Block")!;
        // No frame has run yet, so the director already played and applied time 0 during
        // Instantiate.
        Assert.True(glow.ActiveSelf);
        // Two frames lead to 0.5 s, the end of Glow's range and the middle of the slide: 0.5 of
        // the way to 4 is 2.
        fixture.Host.Step(2);
        Assert.Equal((false, 2f), (glow.ActiveSelf, block.LocalPosition.Y));
        // Two more frames reach 1 s, the end of the timeline, where the last value is sampled
        // before the director stops.
        fixture.Host.Step(2);

        var director = intro.GetComponent<PlayableDirector>()!;
        Assert.Equal((PlayState.Stopped, 4f), (director.State, block.LocalPosition.Y));
        Assert.False(glow.ActiveSelf);
    }

    /// <summary>
    /// Calls back into the director while it is switching this object off, which puts a Play in the
    /// middle of a Stop.
    /// </summary>
    private sealed class PlaysOnDisable : Behaviour
    {
        public PlayableDirector? Director { get; set; }

        protected override void OnDisable() => Director?.Play();
    }

    /// <summary>
    /// Builds one activation track per name, each on from 1 s to 2 s, so a director at time 0 holds
    /// the bound objects off and one at 1.5 s holds them on. The caller still has to bind the
    /// tracks.
    /// </summary>
    private static PlayableDirector ActivationDirector(SceneObject owner, params string[] tracks)
    {
        var director = owner.AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        director.PlayableAsset = new TimelineAsset
        {
            Tracks = [.. tracks.Select(name => new TimelineTrack { Name = name, Kind = TimelineTrackKind.Activation, Clips = [new TimelineClip { Start = 1, Duration = 1 }] })],
        };
        return director;
    }

    [Fact]
    public void A_stop_whose_restored_object_plays_the_director_again_restores_every_object()
    {
        using var log = EngineLog.Capture();
        var (first, second) = (new SceneObject("First"), new SceneObject("Second"));
        var director = ActivationDirector(new SceneObject("Cutscene"), "A", "B");
        director.SetGenericBinding("A", first);
        director.SetGenericBinding("B", second);
        // The two objects start out different, First off and Second on, so the stop has to restore
        // each to its own state.
        first.SetActive(false);
        first.AddComponent<PlaysOnDisable>().Director = director;
        director.Play();
        director.Time = 1.5;
        // Evaluate applies the new time at once, without a frame.
        director.Evaluate();
        Assert.True(first.ActiveSelf && second.ActiveSelf);

        // Putting First back to inactive runs its OnDisable, which plays the director again before
        // Second has been restored. Second must still end up on, as it was before the first Play.
        director.Stop();

        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_director_on_its_own_activation_track_stops_once_instead_of_recursing_without_end()
    {
        using var log = EngineLog.Capture();
        var owner = new SceneObject("Cutscene");
        owner.SetActive(false);
        var director = ActivationDirector(owner, "Self");
        // The helper turned this off; here the director must start by itself when its owner is
        // switched on.
        director.PlayOnAwake = true;
        director.SetGenericBinding("Self", owner);
        var stops = 0;
        director.Stopped += _ => stops++;

        // At time 0 the track is outside its clip and switches off the owner, and with it the
        // director. The stop then puts the owner back on, which could start the same round again;
        // exactly one stop and an active owner show that it ends there.
        owner.SetActive(true);
        fixture.Host.Step(3);

        Assert.True(owner.ActiveSelf);
        Assert.Equal(PlayState.Stopped, director.State);
        Assert.Equal(1, stops);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Calls Stop while the director is switching this object on, so the stop falls in the middle
    /// of applying the tracks.
    /// </summary>
    private sealed class StopsOnEnable : Behaviour
    {
        public PlayableDirector? Director { get; set; }

        protected override void OnEnable() => Director?.Stop();
    }

    [Fact]
    public void A_stop_from_an_object_the_timeline_switches_on_leaves_every_later_track_as_the_stop_restored_it()
    {
        var (skip, banner) = (new SceneObject("Skip"), new SceneObject("Banner"));
        var director = ActivationDirector(new SceneObject("Cutscene"), "Skip", "Banner");
        director.SetGenericBinding("Skip", skip);
        director.SetGenericBinding("Banner", banner);
        skip.SetActive(false);
        banner.SetActive(false);
        // The object is inactive, so adding the behaviour does not call OnEnable yet; it will run
        // when the timeline switches Skip on.
        skip.AddComponent<StopsOnEnable>().Director = director;
        director.InitialTime = 1.5;
        director.Play();
        director.Time = 0;

        director.Time = 1.5;
        director.Evaluate();

        Assert.Equal(PlayState.Stopped, director.State);
        Assert.False(skip.ActiveSelf);
        // Skip's track comes before Banner's. Once the stop has put both objects back, the
        // interrupted pass must not go on to switch on Banner for a director that is no longer
        // playing.
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void A_stopped_listener_that_throws_is_logged_and_the_next_listeners_still_hear_the_stop()
    {
        using var log = EngineLog.Capture();
        var (director, _, _) = NewDirector(DirectorWrapMode.None);
        var heard = 0;
        // Listeners are called in the order they were added, and a plain event call would end at
        // the first exception. The director therefore has to call each on its own for the second
        // to be reached.
        director.Stopped += _ => throw new InvalidOperationException("listener broke");
        director.Stopped += _ => heard++;
        director.Play();

        // The exception must not come out of Stop either, or the test would end here; it goes to
        // the log.
        director.Stop();

        Assert.Equal(1, heard);
        Assert.Contains(log.Errors, error => error.Message.Contains("listener broke"));
    }
}
