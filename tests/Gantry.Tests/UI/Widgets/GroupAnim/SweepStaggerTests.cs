/*
 * Checks the start times a sweep gives its items, by reading the records in playings instead of
 * watching the items move. A row of evenly spaced items comes from the fixture, a batch is
 * scheduled, and each startTime is compared with the clock at that moment. ScheduleAll fills
 * playings at once, while batches sent with ScheduleByIndexAndCount are read after a Poll.
 * Expected values build on a lead of 0.05, the delayScale, and either the index or the distance
 * divided by Diagonal.
 */
using System.Numerics;
using Gantry.UI.Widgets.GroupAnim;
using static Gantry.Tests.UI.Widgets.GroupAnim.GroupAniFixture;

namespace Gantry.Tests.UI.Widgets.GroupAnim;

/// <summary>When each item of a sweep starts: by index or by position along the sweep direction, fresh, followed up and leaving.</summary>
public sealed class SweepStaggerTests : IDisposable
{
    /// <summary>
    /// Switching replayOnEnable off leaves the tests with only the sweeps they schedule. Tests
    /// splice this fragment into the row's settings, so it has no braces of its own.
    /// </summary>
    private const string Quiet = "\"replayOnEnable\": false, \"delayScale\": 0.5";

    private readonly GroupAniFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads one record per child, in index order, so it can only be used while the whole row is
    /// still in playings.
    /// </summary>
    private static float[] Starts(GroupAniBase row, float since) =>
        [.. Enumerable.Range(0, row.Transform.ChildCount).Select(i => row.playings[i].startTime - since)];

    /// <summary>
    /// A start is 0.05 + 0.5 * distance / Diagonal, with distance measured along the sweep
    /// direction from the first item reached. At 180 degrees the item at 240 is reached first, so
    /// item 0 waits longest; across the line of items the distances are all 0 and the row starts
    /// together.
    /// </summary>
    public static TheoryData<string, float, float, float, float[]> FreshSweeps => new()
    {
        // what, degrees, step x, step y, start of each item after now
        { "by position, left to right", 0f, 80f, 0f, [0.05f, 0.05f + 0.5f * 80 / Diagonal, 0.05f + 0.5f * 160 / Diagonal, 0.05f + 0.5f * 240 / Diagonal] },
        { "by position, top to bottom", -90f, 0f, -80f, [0.05f, 0.05f + 0.5f * 80 / Diagonal, 0.05f + 0.5f * 160 / Diagonal, 0.05f + 0.5f * 240 / Diagonal] },
        { "by position, right to left over a row laid out left to right", 180f, 80f, 0f, [0.05f + 0.5f * 240 / Diagonal, 0.05f + 0.5f * 160 / Diagonal, 0.05f + 0.5f * 80 / Diagonal, 0.05f] },
        { "by position, left to right over a row laid out top to bottom", 0f, 0f, -80f, [0.05f, 0.05f, 0.05f, 0.05f] },
    };

    [Theory]
    [MemberData(nameof(FreshSweeps))]
    public void A_fresh_sweep_by_position_starts_each_item_by_its_distance_along_the_direction(string what, float degrees, float x, float y, float[] expected)
    {
        var row = fixture.Row($"{Quiet}, \"_showOrderDegree\": {degrees}", Line(4, new Vector2(x, y)));
        var now = fixture.Now;

        row.ScheduleAll(AniType.In);

        Assert.All(Starts(row, now).Zip(expected), pair => Assert.True(MathF.Abs(pair.First - pair.Second) < 1e-5f, $"{what}: {pair.First} for {pair.Second}"));
    }

    [Theory]
    [InlineData(0f, 80f, 0f)]
    [InlineData(-90f, 0f, -80f)]
    public void A_fresh_sweep_by_index_starts_each_item_a_delay_scale_after_the_one_before(float degrees, float x, float y)
    {
        var row = fixture.Row($"{Quiet}, \"orderByIndex\": true, \"_showOrderDegree\": {degrees}", Line(4, new Vector2(x, y)));
        var now = fixture.Now;

        row.ScheduleAll(AniType.In);

        // Spacing in pixels plays no part here: item i starts at 0.05 + i * 0.5, whichever way the
        // row is laid out.
        Assert.Equal([0.05f, 0.55f, 1.05f, 1.55f], Starts(row, now), new FloatTolerance(1e-5f));
    }

    [Fact]
    public void A_follow_up_batch_while_the_sweep_runs_staggers_twice_as_densely_and_each_item_keeps_its_length()
    {
        var row = fixture.Row($"{Quiet}, \"orderByIndex\": true", Line(6, new Vector2(80, 0)));
        row.ScheduleByIndexAndCount(0, 3, AniType.In);
        row.Poll();
        fixture.Host.Step(30);
        // The first batch has to be over, with the state back to Normal, before the follow-up is
        // sent.
        Assert.Equal(GroupAniSweep.State.Normal, row.state);

        row.ScheduleByIndexAndCount(3, 3, AniType.FollowUp);
        var now = fixture.Now;
        row.Poll();

        var followUps = Enumerable.Range(3, 3).Select(i => row.playings[i]).ToArray();
        Assert.All(followUps, record => Assert.Equal(AniType.FollowUp, record.aniType));
        // The step between items is 0.5 / 2 = 0.25, and the first still waits the 0.05 lead.
        // Numbering restarts with the batch, so item 3 counts as its first.
        Assert.Equal([0.05f, 0.3f, 0.55f], followUps.Select(record => record.startTime - now), new FloatTolerance(1e-5f));
        Assert.All(followUps, record => Assert.Equal(0.3f, record.duration));
    }

    [Fact]
    public void An_out_sweep_sends_reversed_records_from_the_far_end_at_the_exit_speed_and_closes()
    {
        var row = fixture.Row(Quiet, Line(3, new Vector2(100, 0)));
        var closed = 0;
        row.onOutFinish += () => closed++;
        row.ScheduleAll(AniType.In);
        // Lets the sweep in finish, so that the records read below belong to the sweep out alone.
        fixture.Host.Step(10);

        var now = fixture.Now;
        row.ScheduleAll(AniType.Out);

        Assert.All(row.playings.Values, record => Assert.True(record._reverse));
        // Item 2 leaves first and item 0, 200 away from it, last. The exit speed of 1.5 divides
        // the distance part of the delay but not the 0.05 lead.
        Assert.Equal([0.05f + 0.5f * 200 / Diagonal / 1.5f, 0.05f + 0.5f * 100 / Diagonal / 1.5f, 0.05f], Starts(row, now), new FloatTolerance(1e-5f));
        fixture.Host.Step(10);
        Assert.Equal(GroupAniSweep.State.Closed, row.state);
        Assert.Equal(1, closed);
        // Progress rests at 0 after the sweep out, so the items stay recorded as hidden instead of
        // being dropped.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, row.dirtyProgresses[i]));
    }

    [Fact]
    public void A_batch_sent_while_a_record_waits_long_pulls_the_waiting_records_forward_to_now()
    {
        var row = fixture.Row("\"replayOnEnable\": false, \"orderByIndex\": true, \"delayScale\": 2", Line(2, new Vector2(80, 0)));
        // Item 0 is given a start 5 ahead, which would hold up whatever is queued behind it.
        row.PlayByIndex(0, 5f, AniType.In);

        row.ScheduleByIndexAndCount(1, 1, AniType.FollowUp);
        var now = fixture.Now;
        row.Poll();

        // Item 1 follows item 0 by one index step at the follow-up speed.
        Assert.Equal(0f, row.playings[0].startTime - now, 1e-5f);
        // One index step of 2 divided by the follow-up speed of 2 gives 1, counted from item 0's
        // new start; no 0.05 lead is added.
        Assert.Equal(1f, row.playings[1].startTime - now, 1e-5f);
    }
}
