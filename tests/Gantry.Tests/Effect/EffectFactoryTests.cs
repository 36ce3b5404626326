/*
 * Drives the static EffectFactory and the controllers it hands out over a headless game with
 * packaged effect templates. CreateEffectSync returns a controller at once, while
 * CreateEffectAsync returns an id and delivers its controller through a callback, so tests of
 * queued loads step frames until the callbacks have run. An id links a request to its controller:
 * a lookup that gives null means the effect was released, dropped or not made. Timed tests advance
 * the game by seconds or frames and compare the state with the life and fade lengths written in
 * the templates.
 */
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Effect;

public sealed class EffectFactoryTests : IDisposable
{
    private const string Spark = "effects/spark.prefab";
    private const string Fade = "effects/fade.prefab";

    /// <summary>
    /// xUnit builds the class anew for each test case, so each starts with a factory that has
    /// served nothing. The exact ids 1, 2 and 3 and the pool counts below depend on that.
    /// </summary>
    private readonly EffectFactoryFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Calls 0, 1 and 2 take ids 1, 2 and 3 when they are made, but the callbacks run from the
    /// newest request back, so the list reads (2, 3), (1, 2), (0, 1).
    /// </summary>
    [Fact]
    public void Requests_queued_while_a_template_loads_spawn_last_to_first_each_with_its_own_id()
    {
        var spawned = new List<(int Call, int Eid)>();
        // ToList runs the lazy query once, here. Without it each later pass over ids would queue
        // three more requests.
        var ids = Enumerable.Range(0, 3)
            .Select(call => EffectFactory.CreateEffectAsync(Spark, controller => spawned.Add((call, controller!.Eid))))
            .ToList();
        Assert.Empty(spawned);

        fixture.StepUntil(() => spawned.Count == 3);

        Assert.Equal([1, 2, 3], ids);
        Assert.Equal([(2, 3), (1, 2), (0, 1)], spawned);
        Assert.All(ids, id => Assert.NotNull(EffectFactory.GetEffectController(id)));
        // An empty path returns -1 and uses up no id, which is why the next request gets 4. That
        // request also shows that a null callback is accepted.
        Assert.Equal(-1, EffectFactory.CreateEffectAsync("", _ => throw new InvalidOperationException("no effect, no callback")));
        Assert.Equal(4, EffectFactory.CreateEffectAsync(Spark, null));
    }

    [Theory]
    [InlineData("../secret.prefab")]
    [InlineData("/etc/effect.prefab")]
    [InlineData("")]
    public void An_empty_or_escaping_path_gives_no_effect_and_loads_nothing(string path)
    {
        Assert.Equal(-1, EffectFactory.CreateEffectAsync(path, _ => throw new InvalidOperationException("never")));
        Assert.Null(EffectFactory.CreateEffectSync(path));
        // The first id a new factory gives is 1, so a null lookup shows that neither call above
        // registered an effect.
        Assert.Null(EffectFactory.GetEffectController(1));
    }

    /// <summary>
    /// A failed load still answers its callers: both queued requests get a null controller. The
    /// third request has to call back as well, so a failure may not leave the path stuck as loading
    /// or drop later callbacks.
    /// </summary>
    [Fact]
    public void A_missing_template_completes_its_requests_with_no_controller_and_the_next_request_loads_again()
    {
        var results = new List<EffectController?>();
        var first = EffectFactory.CreateEffectAsync("effects/missing.prefab", results.Add);
        var second = EffectFactory.CreateEffectAsync("effects/missing.prefab", results.Add);
        fixture.StepUntil(() => results.Count == 2);

        Assert.Equal([null, null], results);
        Assert.Null(EffectFactory.GetEffectController(first));
        // Releasing an id whose load failed has nothing to take back and must not throw.
        EffectFactory.ReleaseEffect(second);

        EffectFactory.CreateEffectAsync("effects/missing.prefab", results.Add);
        fixture.StepUntil(() => results.Count == 3);
        Assert.Null(EffectFactory.CreateEffectSync("effects/missing.prefab"));
    }

    [Fact]
    public void Releasing_by_tag_takes_back_only_that_tags_effects_and_ids_are_forgotten()
    {
        // The list is built at once, because enumerating the query again in the asserts would
        // create further effects with tag 7.
        var red = Enumerable.Range(0, 2).Select(_ => EffectFactory.CreateEffectSync(Spark, logicTag: 7)!).ToList();
        var blue = EffectFactory.CreateEffectSync(Spark, logicTag: 8)!;
        var untagged = EffectFactory.CreateEffectSync(Spark)!;

        EffectFactory.BatchProcessRelease(7);

        Assert.All(red, controller => Assert.False(controller.SceneObject.ActiveSelf));
        Assert.All(red, controller => Assert.Null(EffectFactory.GetEffectController(controller.Eid)));
        Assert.True(blue.SceneObject.ActiveSelf);
        Assert.Same(untagged, EffectFactory.GetEffectController(untagged.Eid));
        // An effect created without a tag carries -1, so releasing tag 7 does not reach it.
        Assert.Equal((8, -1), (blue.LogicTag, untagged.LogicTag));
    }

    /// <summary>
    /// Follows two instances of one template through pause, fade, release and reuse. The template
    /// fades for 0.5 s, so 0.3 s after the turn-off the instance is still active, and after another
    /// 0.3 s (0.6 s in all) it is back in the pool.
    /// </summary>
    [Fact]
    public void A_faded_release_returns_the_instance_after_the_fade_and_its_next_user_can_pause_it_again()
    {
        var fading = EffectFactory.CreateEffectSync(Fade, logicTag: 3)!;
        var steady = EffectFactory.CreateEffectSync(Fade, logicTag: 3)!;
        var released = new List<int>();
        fading.SetReleaseCallback(released.Add);
        fading.TurnOn();
        steady.TurnOn();
        // This exempts the instance from the batch pause below, although it shares tag 3 with the
        // other one.
        steady.SetNoPause(true);

        EffectFactory.BatchProcessPause(3, true);
        Assert.Equal((true, false), (fading.isPause, steady.isPause));

        EffectFactory.BatchProcessTurnOffAndRelease(3);
        fixture.Game.StepSeconds(0.3f);
        Assert.True(fading.SceneObject.ActiveSelf);
        // Turning off lifts the pause, and a pause asked for during the fade is ignored. A paused
        // fade would not reach its end, and the instance would not return to the pool.
        Assert.False(fading.isPause);
        EffectFactory.BatchProcessPause(3, true);
        Assert.False(fading.isPause);
        fixture.Game.StepSeconds(0.3f);

        Assert.False(fading.SceneObject.ActiveSelf);
        // The release callback has run once, with the effect's id. Eid can still be read from the
        // controller afterwards, though the factory no longer finds it.
        Assert.Equal([fading.Eid], released);
        Assert.Null(EffectFactory.GetEffectController(fading.Eid));

        EffectFactory.ReleaseEffect(steady);
        var reused = EffectFactory.CreateEffectSync(Fade, logicTag: 4)!;
        // Either instance may come out of the pool, so both are accepted. Whichever it is must
        // pause again, which means that neither the no-pause flag nor the turning-off state may
        // survive into the next use.
        Assert.True(reused == fading || reused == steady);
        EffectFactory.BatchProcessPause(4, true);
        Assert.True(reused.isPause);
    }

    /// <summary>
    /// Creating the effect leaves its sound silent; TurnOn starts it. Releasing has to clear both
    /// the playing event and the turn-on flag, or a pooled instance would carry them to its next
    /// user.
    /// </summary>
    [Fact]
    public void The_sound_companion_plays_on_turn_on_and_stops_when_the_effect_is_released()
    {
        var effect = EffectFactory.CreateEffectSync(Fade)!;
        var sound = effect.SceneObject.GetComponent<Gantry.Audio.AudioController>()!;
        Assert.Null(sound.PlayingEvent);

        effect.TurnOn();
        Assert.Equal("event:/fx/fade", sound.PlayingEvent);

        EffectFactory.ReleaseEffect(effect.Eid);
        Assert.Null(sound.PlayingEvent);
        Assert.False(sound.turnOnFlag);
    }

    /// <summary>
    /// No release is called here: the controller ends by itself. At 2.2 s it is past its 2 s life
    /// and inside the 0.5 s fade, and at 2.7 s it is past the end of the fade at 2.5 s.
    /// </summary>
    [Fact]
    public void An_effect_at_the_end_of_its_length_fades_then_returns_to_its_pool()
    {
        var effect = EffectFactory.CreateEffectSync(Fade)!;
        effect.TurnOn();
        fixture.Game.StepSeconds(2.2f);
        Assert.True(effect.inDelayTurnOff);
        Assert.True(effect.SceneObject.ActiveSelf);

        fixture.Game.StepSeconds(0.5f);
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Null(EffectFactory.GetEffectController(effect.Eid));
    }

    /// <summary>
    /// The loop covers fx_1 to fx_29, so with the live fx_0 there are 30 pools, and a frame end
    /// leaves all 30 in place. Adding fx_30 makes 31 and sets off the cleaning: the 29 pools whose
    /// instance was released go, and the two with an instance in use stay.
    /// </summary>
    [Fact]
    public void Pools_above_the_clean_count_are_disposed_at_frame_end_without_touching_live_effects()
    {
        var live = EffectFactory.CreateEffectSync("effects/many/fx_0.prefab")!;
        for (var i = 1; i < EffectFactoryFixture.ManyTemplates - 1; i++)
        {
            var released = EffectFactory.CreateEffectSync($"effects/many/fx_{i}.prefab")!;
            EffectFactory.ReleaseEffect(released.Eid);
        }
        fixture.Game.Host.Step();
        Assert.Equal(30, EffectFactory.EffectSpawnPool!.PrefabPoolsCount);

        var last = EffectFactory.CreateEffectSync($"effects/many/fx_{EffectFactoryFixture.ManyTemplates - 1}.prefab")!;
        fixture.Game.Host.Step();

        Assert.Equal(2, EffectFactory.EffectSpawnPool!.PrefabPoolsCount);
        Assert.True(EngineObject.IsAlive(live) && live.SceneObject.ActiveSelf);
        Assert.True(EngineObject.IsAlive(last));
        Assert.Same(live, EffectFactory.GetEffectController(live.Eid));
    }

    /// <summary>
    /// Parts exist for levels 0 to 2, and a level shows its own part and those below it. Setting 7
    /// is stored as 3, which shows the same three parts as 2, while -1 is ignored and leaves the
    /// level at 1. A change reaches effects already spawned as well as later ones.
    /// </summary>
    [Fact]
    public void The_effect_level_picks_the_parts_loaded_and_raising_it_loads_the_missing_ones()
    {
        EffectFactory.Init();
        EffectFactory.SetEffectLevel(0);
        var aura = EffectFactory.CreateEffectSync("effects/aura.prefab")!;
        Assert.Equal(["Level_0"], ActiveLevels(aura.SceneObject));

        EffectFactory.SetEffectLevel(2);
        // The parts for levels 1 and 2 were not loaded at level 0, so they arrive over later
        // frames and the test has to wait. Lowering the level further down needs no wait.
        fixture.StepUntil(() => ActiveLevels(aura.SceneObject).Count == 3);
        Assert.Equal(["Level_0", "Level_1", "Level_2"], ActiveLevels(aura.SceneObject));

        EffectFactory.SetEffectLevel(7);
        Assert.Equal(3, EffectFactory.GetEffectLevel());
        Assert.Equal(["Level_0", "Level_1", "Level_2"], ActiveLevels(aura.SceneObject));

        EffectFactory.SetEffectLevel(1);
        EffectFactory.SetEffectLevel(-1);
        Assert.Equal(1, EffectFactory.GetEffectLevel());
        Assert.Equal(["Level_0", "Level_1"], ActiveLevels(aura.SceneObject));
        var second = EffectFactory.CreateEffectSync("effects/aura.prefab")!;
        Assert.Equal(["Level_0", "Level_1"], ActiveLevels(second.SceneObject));
    }

    /// <summary>
    /// No frame is stepped between the two requests. The synchronous one therefore has to finish
    /// the pending load itself, parts included, and the queued callback has also run by the time it
    /// returns.
    /// </summary>
    [Fact]
    public void A_synchronous_request_during_an_asynchronous_load_gets_its_instance_with_its_parts_at_once()
    {
        var queued = new List<EffectController?>();
        EffectFactory.CreateEffectAsync("effects/aura.prefab", queued.Add);

        var now = EffectFactory.CreateEffectSync("effects/aura.prefab");

        Assert.NotNull(now);
        Assert.Equal(["Level_0", "Level_1", "Level_2"], ActiveLevels(now.SceneObject));
        Assert.NotNull(Assert.Single(queued));
    }

    /// <summary>
    /// CleanAllEffect drops the pending request along with its path. The second of frames that
    /// follows gives the load time to complete, and its late result may neither call back nor add a
    /// pool, so the pool made after the clean is the only one.
    /// </summary>
    [Fact]
    public void A_path_forgotten_while_loading_makes_no_pool_when_its_load_completes()
    {
        var calls = 0;
        var id = EffectFactory.CreateEffectAsync(Spark, _ => calls++);
        EffectFactory.CleanAllEffect();
        var other = EffectFactory.CreateEffectSync(Fade)!;
        fixture.Game.StepSeconds(1);

        Assert.Equal(0, calls);
        Assert.Null(EffectFactory.GetEffectController(id));
        Assert.Equal([Fade], EffectFactory.EffectSpawnPool!.PrefabPools.Keys);
        Assert.Same(other, EffectFactory.GetEffectController(other.Eid));
    }

    /// <summary>
    /// Takes the direct children whose own active flag is set and sorts their names, so the result
    /// does not depend on the order in which the parts were attached.
    /// </summary>
    private static List<string> ActiveLevels(SceneObject effect) =>
        [.. effect.Transform.Children.Where(child => child.SceneObject.ActiveSelf && child.Name.StartsWith("Level_", StringComparison.Ordinal)).Select(child => child.Name).Order()];

    /// <summary>
    /// The template lives 2 s and fades for 0.5 s. At speed 2 these become 1 s and 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(2f, 1f, 0.25f)]
    public void An_effect_ends_and_fades_in_its_length_and_fade_divided_by_its_speed_keeping_its_stored_fade(float speed, float end, float fade)
    {
        var effect = EffectFactory.CreateEffectSync(Fade)!;
        // This call may not overwrite the fade stored on the controller: the last assert still
        // finds the template's 0.5 s delay and its curve end of 0.2.
        effect.SetSimpleFadeOut(0.3f);
        effect.TurnOn();
        effect.SetSpeedScale(speed);

        var frame = fixture.Game.Host.FrameDelta;
        var ended = SecondsUntil(() => effect.inDelayTurnOff);
        var faded = SecondsUntil(() => !effect.SceneObject.ActiveSelf);
        // A change is only seen on a frame boundary, so each time may be off by one frame either
        // way; the extra 1e-3 absorbs float rounding.
        Assert.InRange(ended, end - frame, end + frame + 1e-3f);
        Assert.InRange(faded, fade - frame, fade + frame + 1e-3f);
        Assert.Equal((0.5f, 0.2f), (effect.DelayTurnOff, effect.TurnOffFadeOut!.Evaluate(1)));
    }

    /// <summary>
    /// Steps first and tests afterwards, so the shortest result is one frame. Time counts from the
    /// call, which makes a second call measure just the fade. The limit of 100 frames turns an
    /// effect that does not end into a failure instead of a hang.
    /// </summary>
    private float SecondsUntil(Func<bool> condition)
    {
        var host = fixture.Game.Host;
        for (var frames = 1; frames <= 100; frames++)
        {
            host.Step();
            if (condition()) return frames * host.FrameDelta;
        }
        throw new TimeoutException("the effect never got there");
    }

    [Fact]
    public void A_distortion_part_keeps_its_layer_through_a_move_away_and_back_and_a_double_hide_restores_the_first_layer()
    {
        var effect = EffectFactory.CreateEffectSync(Spark)!;
        var (effectLayer, distortion, ui) = (Layers.NameToLayer("Effect"), Layers.NameToLayer("DistortionFX"), Layers.NameToLayer("UI"));
        effect.SetLayer(effectLayer);
        // The parts are added after the first SetLayer, so each one enters the later changes with
        // the layer given here.
        SceneObject Part(string name, int layer)
        {
            var part = new SceneObject(name) { Layer = layer };
            part.Transform.SetParent(effect.Transform, false);
            return part;
        }
        var glow = Part("Glow", effectLayer);
        var haze = Part("Haze", distortion);

        effect.SetLayer("UI");
        Assert.Equal((ui, ui, distortion), (effect.GetLayer(), glow.Layer, haze.Layer));
        effect.SetLayer("Effect");
        Assert.Equal((effectLayer, effectLayer, distortion), (effect.GetLayer(), glow.Layer, haze.Layer));

        effect.SetHide(true);
        // The second hide must not record "Hide" as the layer to go back to, or SetHide(false)
        // would leave the effect hidden.
        effect.SetHide(true);
        Assert.Equal(Layers.NameToLayer("Hide"), effect.GetLayer());
        effect.SetHide(false);
        Assert.Equal((effectLayer, effectLayer, distortion), (effect.GetLayer(), glow.Layer, haze.Layer));
    }

    /// <summary>
    /// The release arrives before there is any instance, so it has to cancel the queued request by
    /// its id without touching the later request for the same path.
    /// </summary>
    [Fact]
    public void A_request_released_while_its_template_loads_never_spawns_and_a_request_made_after_it_gets_a_live_effect()
    {
        var first = new List<EffectController?>();
        var second = new List<EffectController?>();
        var released = EffectFactory.CreateEffectAsync(Spark, first.Add);
        EffectFactory.ReleaseEffect(released);
        var kept = EffectFactory.CreateEffectAsync(Spark, second.Add);

        fixture.StepUntil(() => second.Count == 1);
        // Three more frames give a wrongly kept first request time to spawn, or a late release
        // time to hit the second effect.
        fixture.Game.Host.Step(3);

        Assert.Empty(first);
        var effect = second.Single()!;
        Assert.True(EngineObject.IsAlive(effect) && effect.SceneObject.ActiveSelf);
        Assert.Same(effect, EffectFactory.GetEffectController(kept));
        Assert.Null(EffectFactory.GetEffectController(released));
    }
}
