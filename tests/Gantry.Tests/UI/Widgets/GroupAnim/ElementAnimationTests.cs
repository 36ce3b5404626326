/*
 * Plays single element animations of a LayoutAni row and checks what they do to an item, frame by
 * frame. Each test builds a row from JSON fields through GroupAniFixture, starts a record with
 * PlayByIndex or samples it directly, and steps the host in tenths of a second. Results are read
 * from the item's transform, from components the animation put on it, or from callbacks. Delays
 * and durations are chosen against the 0.1 second frame, so the number of steps decides which
 * phase a check sees.
 */
using System.Numerics;
using Gantry.Audio;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.GroupAnim;
using Gantry.UI.Widgets.Layout;
using static Gantry.Tests.UI.Widgets.GroupAnim.GroupAniFixture;

namespace Gantry.Tests.UI.Widgets.GroupAnim;

/// <summary>What the element animations do to an item over its play.</summary>
public sealed class ElementAnimationTests : IDisposable
{
    /// <summary>
    /// Keeps the row from playing by itself and switches the clip element off. It has no trailing
    /// comma, so each use adds its own before further fields.
    /// </summary>
    private const string Quiet = "\"replayOnEnable\": false, \"playAniParam\": { \"enabled\": false }";
    private const int OutBack = 11;

    private readonly GroupAniFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void An_overshooting_ease_takes_position_scale_size_and_rotation_past_their_ends_and_back_while_alpha_stays_within_its_two_values()
    {
        var row = fixture.Row($$"""
            {{Quiet}},
            "posAniParam": { "enabled": true, "duration": 1, "offset": [100, 0], "ease": {{OutBack}} },
            "scaleAniParam": { "enabled": true, "duration": 1, "scaleStart": 0.2, "ease": {{OutBack}} },
            "sizeAniParam": { "enabled": true, "duration": 1, "sizeStart": [0, 0], "ease": {{OutBack}} },
            "rotationAniParam": { "enabled": true, "duration": 1, "rotation": [0, 0, 40], "ease": {{OutBack}} },
            "alphaAniParam": { "enabled": true, "duration": 1, "alphaStart": 0.2, "ease": {{OutBack}} }
            """, Line(1, Vector2.Zero));
        var item = Item(row, 0);
        var seen = new List<(float Offset, float Scale, float Width, float Angle, float Alpha)>();

        row.PlayByIndex(0, 0f, AniType.In);
        // Twelve steps make 1.2 seconds, so the last samples lie past the one-second duration and
        // show the resting values.
        for (var frame = 0; frame < 12; frame++)
        {
            fixture.Host.Step();
            // Euler angles may be read as 0 to 360, so a swing to -4 degrees would appear as 356.
            // Folding values above 180 makes the overshoot negative.
            var angle = item.EulerAngles.Z > 180 ? item.EulerAngles.Z - 360 : item.EulerAngles.Z;
            // The item template has only an Image, so the offset component and the CanvasGroup
            // come from the animation itself.
            seen.Add((item.SceneObject.GetComponent<AnchoredPositionOffset>()!.offset.X, item.LocalScale.X, item.SizeDelta.X, angle, item.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
        }

        // A usual back ease runs about a tenth of the way past its end: the offset goes from 100
        // to about -10, the width from 0 to about 66, the angle from 40 to about -4. The limits
        // here are looser, because only one sample is taken per frame.
        Assert.True(seen.Min(s => s.Offset) < -5f, "the offset overshoots home");
        Assert.True(seen.Max(s => s.Scale) > 1.05f, "the scale overshoots");
        Assert.True(seen.Max(s => s.Width) > 63f, "the width overshoots its 60");
        Assert.True(seen.Min(s => s.Angle) < -1f, "the rotation swings past upright");
        // Alpha uses the same ease but is held between alphaStart and 1; the small margin only
        // allows for rounding.
        Assert.All(seen, s => Assert.InRange(s.Alpha, 0.2f - 1e-6f, 1f + 1e-6f));
        var end = seen[^1];
        Assert.Equal([0f, 1f, 60f, 0f, 1f], [end.Offset, end.Scale, end.Width, end.Angle, end.Alpha], new FloatTolerance(1e-4f));
        Assert.False(row.IsPlaying(0));
    }

    [Fact]
    public void A_script_samples_an_item_by_its_rectangle_and_a_nil_rectangle_samples_nothing()
    {
        var row = fixture.Row(Quiet + ", \"scaleAniParam\": { \"enabled\": true, \"duration\": 1, \"scaleStart\": 0.5 }", Line(1, Vector2.Zero));
        var item = Item(row, 0);
        row.GetContextByIndex(0);
        fixture.Lua.SetPath("row", row);
        fixture.Lua.SetPath("item", item);

        // With nil the call must leave the item at scale 1 and raise no script error. With the
        // item given, progress 0 puts it at scaleStart, 0.5.
        fixture.Lua.DoString("row:SampleProgress(0, nil, 0)");
        var untouched = item.LocalScale.X;
        fixture.Lua.DoString("row:SampleProgress(0, item, 0)");

        Assert.Equal((1f, 0.5f), (untouched, item.LocalScale.X));
        Assert.Empty(fixture.Log.Errors);
    }

    [Fact]
    public void Elements_of_no_length_show_the_start_until_the_record_starts_and_the_end_from_then_on()
    {
        var row = fixture.Row($$"""
            {{Quiet}},
            "scaleAniParam": { "enabled": true, "duration": 0, "scaleStart": 0.5 },
            "alphaAniParam": { "enabled": true, "duration": 0 }
            """, Line(1, Vector2.Zero));
        var item = Item(row, 0);

        row.PlayByIndex(0, 0.25f, AniType.In);
        // Two steps reach 0.2 seconds, before the 0.25 delay is over, so the start values show.
        // The third reaches 0.3 and jumps to the end, as there is no length to ease over.
        fixture.Host.Step(2);
        Assert.Equal((0.5f, 0f), (item.LocalScale.X, item.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
        fixture.Host.Step();

        Assert.Equal((1f, 1f), (item.LocalScale.X, item.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
        Assert.False(row.IsPlaying(0));
    }

    [Fact]
    public void The_clip_element_starts_the_clip_of_its_type_below_the_first_child_path_found_and_lets_it_run()
    {
        // The child field lists alternatives separated by a bar. The item has no "A", so the
        // search goes on to "B", where the player sits.
        var row = fixture.Row("\"replayOnEnable\": false, \"playAniParam\": { \"enabled\": true, \"duration\": 0.3, \"child\": \"A|B\" }", Line(1, Vector2.Zero),
            itemChildren: """{ "name": "B", "transform": { "rect": true } }""");
        var target = Item(row, 0).Find("B")!;
        var player = target.SceneObject.AddComponent<UIAni2>();
        // The clip is picked by name from the animation type, so an In play needs one called
        // "AutoIn".
        player.mList.Add(new UIAniClip { name = "AutoIn", clipAni = Grow() });

        row.PlayByIndex(0, 0.05f, AniType.In);
        fixture.Host.Step();
        Assert.Equal("AutoIn", player.currentAniName);
        // The record ends at 0.05 + 0.3 = 0.35 seconds and is gone by 0.5, while the one-second
        // clip is still under way. Eight more steps reach 1.3 seconds, enough for the clip to
        // finish at scale 2 and clear its name.
        fixture.Host.Step(4);
        Assert.False(row.IsPlaying(0));
        fixture.Host.Step(8);

        Assert.Equal(2f, target.LocalScale.X, 3);
        Assert.Null(player.currentAniName);
    }

    [Fact]
    public void The_sound_element_asks_for_the_items_sound_once_when_its_In_play_starts_and_never_for_Out()
    {
        var row = fixture.Row($"{Quiet}, \"audioAniParam\": {{ \"enabled\": true }}", Line(1, Vector2.Zero),
            itemChildren: """{ "name": "Sound", "transform": { "rect": true }, "components": [ { "type": "LazyAudioPlayer", "fields": { "sfxID": 230, "PlayOnAwake": false } } ] }""");
        // The script adds up the ids it is asked to play, so 230 at the end means exactly one
        // request; a second one, from a repeat or from Out, would make 460.
        fixture.Lua.DoString("heard = 0 manager = { onPlayFromCsharp = function(kind, id) heard = heard + id end }", "=manager");
        AudioHub.Instance!.BindAudioManagerLua((LuaTable)fixture.Lua.GetPath("manager")!);

        row.PlayByIndex(0, 0.15f, AniType.In);
        fixture.Host.Step(10);
        row.PlayByIndex(0, 0f, AniType.Out);
        fixture.Host.Step(10);

        Assert.Equal(230.0, fixture.Lua.GetPath("heard"));
    }

    [Fact]
    public void The_event_element_tells_once_per_record_also_when_one_frame_takes_it_from_start_to_end()
    {
        var row = fixture.Row($"{Quiet}, \"eventAniParam\": {{ \"enabled\": true, \"duration\": 0.3 }}, \"alphaAniParam\": {{ \"enabled\": false }}", Line(2, new Vector2(80, 0)));
        var told = new List<int>();
        // The callback's number counts from 1, so items 0 and 1 are told as 1 and 2.
        row.onAniStart += (number, _) => told.Add(number);

        row.PlayByIndex(0, 0.05f, AniType.In);
        fixture.Host.Step(5);
        // A length of 0.05 is shorter than a frame, so the single step below carries the second
        // item's record past both its start and its end. The event must still be told.
        row.eventAniParam.duration = 0.05f;
        row.RefreshAllAnis();
        row.PlayByIndex(1, 0f, AniType.In);
        fixture.Host.Step();

        Assert.Equal([1, 2], told);
        Assert.False(row.IsPlaying(1));
    }

    /// <summary>A one-second clip growing its object's x scale from 1 to 2.</summary>
    private static AnimationClip Grow() =>
        new(1f, 30f, ClipWrapMode.Once, [new AnimationCurveBinding("", "localScale.x", new AnimationCurve([new CurveKey(0, 1), new CurveKey(1, 2)]))], name: "grow");

    [Fact]
    public void An_item_is_written_only_when_its_progress_changes_and_again_after_its_view_comes_back()
    {
        var row = fixture.Row($"{Quiet}, \"autoSweep\": false", Line(1, Vector2.Zero));
        var item = Item(row, 0);
        // The five-second delay holds progress at 0 for the whole test. The row names no alpha
        // settings, yet alpha drops to 0, so that element is on by default.
        row.PlayByIndex(0, 5f, AniType.In);
        fixture.Host.Step();
        var group = item.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);

        // A value written from outside serves as a marker: it survives while progress stays the
        // same and is overwritten once OnCellVisible reports the view again.
        group.Alpha = 0.7f;
        fixture.Host.Step(3);
        Assert.Equal(0.7f, group.Alpha);

        row.OnCellVisible(0, item);
        fixture.Host.Step();
        Assert.Equal(0f, group.Alpha);
    }
}
