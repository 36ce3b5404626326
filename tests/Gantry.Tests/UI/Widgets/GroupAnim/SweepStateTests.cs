/*
 * Follows a sweep through its states, from sweeping in to Normal and on to Closed, and checks what
 * it tells listeners and what it remembers on the way. Rows are built by the fixture from JSON
 * settings and driven either by scheduling calls and host steps or by setting an item's progress
 * directly. Three collections carry the evidence: scheduled holds items waiting to be turned into
 * records, playings holds live records, and dirtyProgresses holds progress values still kept for
 * items. Script access is tested through the same row, published to Lua as a global.
 */
using System.Numerics;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.UI.Widgets.GroupAnim;
using Gantry.UI.Widgets.GroupAnim.Elements;
using static Gantry.Tests.UI.Widgets.GroupAnim.GroupAniFixture;

namespace Gantry.Tests.UI.Widgets.GroupAnim;

/// <summary>The sweep's states and the events scripts follow, played marks, records of no length, frozen items and the lookups.</summary>
public sealed class SweepStateTests : IDisposable
{
    /// <summary>
    /// Without a replay on enable, a row stays still until a test schedules something or changes
    /// its children.
    /// </summary>
    private const string Quiet = "\"replayOnEnable\": false";

    private readonly GroupAniFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void In_then_a_follow_up_while_it_runs_then_out_reach_a_script_once_each_with_item_numbers_from_1()
    {
        // The event element is enabled because the per-item onAniStart calls are part of the
        // expected list. The doubled braces are escapes of the interpolated string and reach the
        // JSON as single ones.
        var row = fixture.Row($"{Quiet}, \"orderByIndex\": true, \"followUpSpeed\": 5, \"eventAniParam\": {{ \"enabled\": true, \"duration\": 0.3 }}", Line(4, new Vector2(80, 0)));
        fixture.Lua.SetPath("row", row);
        fixture.Lua.DoString("""
            heard = {}
            local function note(what) return function(...) heard[#heard + 1] = table.concat({ what, ... }, " ") end end
            row.onInStart:Add(note("in start"))
            row.onInFinish:Add(note("in finish"))
            row.onOutStart:Add(note("out start"))
            row.onOutFinish:Add(note("out finish"))
            row.onAniStart:Add(function(number) heard[#heard + 1] = "item " .. number end)
            """, "=listen");

        row.ScheduleByIndexAndCount(0, 2, AniType.In);
        row.Poll();
        fixture.Host.Step(2);
        // Sent after only two frames, while item 2 of the first batch (index 1) is still waiting
        // for its start.
        row.ScheduleByIndexAndCount(2, 2, AniType.FollowUp);
        row.Poll();
        fixture.Host.Step(20);
        row.ScheduleAll(AniType.Out);
        fixture.Host.Step(30);

        Assert.Equal(GroupAniSweep.State.Closed, row.state);
        // The follow-up ends the sweep in early: "in finish" is heard before items 3, 4 and 2
        // start. Follow-ups are spaced five times as densely, so 3 and 4 overtake item 2. The
        // sweep out raises no item events.
        Assert.Equal("in start; item 1; in finish; item 3; item 4; item 2; out start; out finish",
            fixture.Lua.DoString("return table.concat(heard, '; ')", "=heard")[0]);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Items_that_played_come_into_view_again_without_playing_unless_asked(bool playEveryTime, bool clearPlayed, bool playsAgain)
    {
        var row = fixture.Row($"{Quiet}, \"playEveryTime\": {(playEveryTime ? "true" : "false")}", Line(10, new Vector2(80, 0)));
        row.ScheduleAll(AniType.In);
        fixture.Host.Step(10);
        Assert.Equal(GroupAniSweep.State.Normal, row.state);
        if (clearPlayed) row.ClearPlayed();

        for (var i = 0; i < 10; i++) row.OnCellVisible(i, Item(row, i));

        // Without a Poll or a step, the requests are still in scheduled, so its count shows
        // directly how many items were accepted for another play.
        Assert.Equal(playsAgain ? 10 : 0, row.scheduled.Count);
    }

    [Fact]
    public void A_child_added_after_the_sweep_follows_up_alone()
    {
        var row = fixture.Row(Quiet, Line(3, new Vector2(80, 0)));
        row.ScheduleAll(AniType.In);
        fixture.Host.Step(10);

        var added = new Engine.Scene.SceneObject("Item3", withRect: true);
        added.Transform.SetParent(row.Transform, keepWorldPose: false);
        fixture.Host.Step();

        // One frame is enough for the row to notice the new child, and too short for its record to
        // finish. Items 0 to 2 are not replayed.
        Assert.Equal([3], row.playings.Keys);
        Assert.Equal(AniType.FollowUp, row.playings[3].aniType);
    }

    [Fact]
    public void A_record_of_no_length_waits_for_its_start_applies_nothing_and_leaves_at_the_first_pass_after_it()
    {
        // With the alpha and play elements off, no enabled element is left to give the record a
        // duration.
        var row = fixture.Row($"{Quiet}, \"alphaAniParam\": {{ \"enabled\": false }}, \"playAniParam\": {{ \"enabled\": false }}", Line(1, Vector2.Zero));
        var finished = 0;
        row.onInFinish += () => finished++;

        row.PlayByIndex(0, 0.25f, AniType.In);
        // The start at 0.25 falls between the second and third frame: after two the record still
        // waits at progress 0, and the third removes it.
        fixture.Host.Step(2);
        Assert.Equal(0f, row.playings[0].progress);
        Assert.Equal(0f, row.dirtyProgresses[0]);
        fixture.Host.Step(1);

        Assert.False(row.IsPlaying(0));
        Assert.Empty(row.dirtyProgresses);
        Assert.Equal(1, finished);
        // A missing CanvasGroup proves that no alpha was ever applied to the item.
        Assert.Null(Item(row, 0).SceneObject.GetComponent<CanvasGroup>());
    }

    [Fact]
    public void A_frozen_item_shows_its_progress_and_snaps_to_its_end_when_stopped_or_when_its_view_leaves()
    {
        var row = fixture.Row(Quiet, Line(2, new Vector2(80, 0)));
        float Alpha(int i) => Item(row, i).SceneObject.GetComponent<CanvasGroup>()!.Alpha;

        row.SetProgressByIndex(0, 0.3f);
        row.SetProgressByIndex(1, 0.6f);
        // Alpha equals progress here, because the fade runs linearly from 0 to 1.
        Assert.Equal(0.3f, Alpha(0), 5);
        Assert.Equal(0.6f, Alpha(1), 5);

        row.StopByIndex(0);
        row.OnCellInvisible(1, Item(row, 1));

        Assert.Equal(1f, Alpha(0));
        Assert.Equal(1f, Alpha(1));
        // The view is put back to fully shown when it leaves, but the frozen 0.6 is kept for the
        // index until StopAll clears it.
        Assert.Equal(0.6f, row.dirtyProgresses[1]);
        row.StopAll();
        Assert.Empty(row.dirtyProgresses);
    }

    [Fact]
    public void Parameter_records_and_item_indices_are_found_by_name_and_by_transform()
    {
        var row = fixture.Row(Quiet, Line(3, new Vector2(80, 0)), itemChildren: """{ "name": "Label", "transform": { "rect": true } }""");
        // The result is dropped on purpose: item 2 has been looked up by index before it is
        // searched for by transform.
        row.GetContextByIndex(2);

        Assert.Same(row.scaleAniParam, row.GetAniParam("scaleAniParam"));
        // orderByIndex is a plain setting and not a parameter record, so it gives null just as an
        // unknown name does.
        Assert.Null(row.GetAniParam("orderByIndex"));
        Assert.Null(row.GetAniParam("noSuchParam"));
        Assert.Null(row.GetAniParam("noSuchParam"));
        // The unknown name was asked for twice but logged once.
        Assert.Single(fixture.Log.Entries, entry => entry.Message.Contains("'noSuchParam'", StringComparison.Ordinal));
        // A transform deeper inside an item resolves to that item's index, while the row itself
        // belongs to no item and gives -1.
        Assert.Equal(2, row.GetIndexByTransform(Item(row, 2).Find("Label")));
        Assert.Equal(-1, row.GetIndexByTransform(row.Transform));
        Assert.Null(row.GetContextByIndex(3));
        Assert.Null(row.GetContextByIndex(-1));
    }

    [Fact]
    public void Scripts_read_and_write_the_settings_and_records_of_a_sweep_by_their_names()
    {
        var row = fixture.Row(Quiet, Line(2, new Vector2(80, 0)));
        fixture.Lua.SetPath("row", row);

        var answers = fixture.Lua.DoString("""
            row.delayScale = 0.25
            local scale = row:GetAniParam("scaleAniParam")
            scale.enabled = true
            scale.scaleStart = 0.5
            row:RefreshAllAnis()
            return row.alphaAniParam.duration, #row:GetAllAnis(), row:GetAniParam("nothing") == nil and row:GetAniParam(nil) == nil
            """, "=settings");

        // Two elements are on by default, alpha and play, and the script adds scale, which makes
        // 3. Numbers reach C# as doubles, so the float 0.3 has to be rounded before it can equal
        // 0.3.
        Assert.Equal(new object[] { 0.3, 3.0, true }, answers.Select(answer => answer is double number ? Math.Round(number, 5) : answer));
        Assert.Equal(0.25f, row.delayScale);
        Assert.IsType<ScaleAni>(row.GetAllAnis()[0]);
    }

    [Fact]
    public void A_sweep_direction_without_length_sweeps_from_left_to_right_with_a_warning()
    {
        var row = fixture.Row($"{Quiet}, \"delayScale\": 0.5", Line(2, new Vector2(80, 0)));

        row.sweepDegree = float.NaN;
        var now = fixture.Now;
        row.ScheduleAll(AniType.In);

        // NaN gives no usable direction, so item 1 gets the delay of a sweep at 0 degrees, 80
        // along the row.
        Assert.Equal(0.05f + 0.5f * 80 / Diagonal, row.playings[1].startTime - now, 1e-5f);
        Assert.Contains(fixture.Log.Entries, entry => entry.Message.Contains("sweep direction", StringComparison.Ordinal));
    }
}
