/*
 * Checks that a LayoutAni's bookkeeping follows its items when the item count changes. The main
 * test brings eight items into a mixed state, copies the records and progresses, reports an
 * insertion or removal, and compares the collections with a table of where each item went. The
 * others cover out-of-range scheduling and counts that must have no effect.
 */
using System.Numerics;
using Gantry.UI.Widgets.GroupAnim;
using static Gantry.Tests.UI.Widgets.GroupAnim.GroupAniFixture;

namespace Gantry.Tests.UI.Widgets.GroupAnim;

/// <summary>Items inserted and removed while a sweep runs: records, frozen progresses, played and scheduled marks stay on their items.</summary>
public sealed class ItemCountChangeTests : IDisposable
{
    private const int Items = 8;

    private readonly GroupAniFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public static TheoryData<string, int, int, int[]> Changes => new()
    {
        // what, index, items (negative: removed), where each of the eight items goes (-1: removed)
        { "2 inserted at the start", 0, 2, [2, 3, 4, 5, 6, 7, 8, 9] },
        { "2 inserted in the middle", 3, 2, [0, 1, 2, 5, 6, 7, 8, 9] },
        { "2 inserted at the end", 8, 2, [0, 1, 2, 3, 4, 5, 6, 7] },
        { "2 removed at the start", 0, -2, [-1, -1, 0, 1, 2, 3, 4, 5] },
        { "2 removed in the middle", 3, -2, [0, 1, 2, -1, -1, 3, 4, 5] },
        { "2 removed at the end", 6, -2, [0, 1, 2, 3, 4, 5, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_mark_and_record_moves_with_its_item_and_those_of_removed_items_go(string what, int index, int itemsCount, int[] moves)
    {
        // Items 0-5 play (0-2 part-way), 6 and 7 wait to be sent.
        var row = fixture.Row("\"replayOnEnable\": false, \"orderByIndex\": true, \"delayScale\": 0.1", Line(Items, new Vector2(80, 0)));
        // Poll turns the six scheduled marks into records before time advances. Items 6 and 7 are
        // scheduled later and not polled, so they stay in scheduled.
        row.ScheduleByIndexAndCount(0, 6, AniType.In);
        row.Poll();
        fixture.Host.Step(3);
        row.ScheduleByIndexAndCount(6, 2, AniType.In);
        // Copies are needed because the calls below change the live collections.
        var records = row.playings.ToDictionary();
        var progresses = row.dirtyProgresses.ToDictionary();
        // Without a progress for each of the six items, the later comparison could pass on missing
        // entries.
        Assert.Equal(6, progresses.Count);

        if (itemsCount > 0) row.OnInsertItems(index, itemsCount);
        else row.OnRemoveItems(index, -itemsCount);

        // For two removed at index 3, the kept moves are 0, 1, 2 in place, then 5 to 3, 6 to 4 and
        // 7 to 5. Playing is then expected at 0 to 3 and scheduled at 4 and 5.
        var kept = moves.Select((to, from) => (From: from, To: to)).Where(move => move.To >= 0).ToArray();
        var playing = kept.Where(move => move.From < 6).ToArray();
        Assert.Equal(playing.ToDictionary(move => move.To, move => records[move.From]), row.playings.ToDictionary());
        // Each record also stores its index, which has to change together with its key.
        Assert.All(row.playings, pair => Assert.Equal(pair.Key, pair.Value.index));
        Assert.Equal(playing.ToDictionary(move => move.To, move => progresses[move.From]), row.dirtyProgresses.ToDictionary());
        Assert.Equal(playing.Select(move => move.To).Order(), row.played.Order());
        Assert.True(kept.Where(move => move.From >= 6).Select(move => move.To).Order().SequenceEqual(row.scheduled.Order()), what);
    }

    /// <summary>
    /// The range is cut to the eight items: -2 with 4 covers -2 to 1 and leaves 0 and 1. Index 6
    /// with int.MaxValue would overflow if simply added, yet must still mark 6 and 7.
    /// </summary>
    [Theory]
    [InlineData(6, int.MaxValue, new[] { 6, 7 })]
    [InlineData(-2, 4, new[] { 0, 1 })]
    [InlineData(int.MinValue, int.MaxValue, new int[0])]
    [InlineData(9, 3, new int[0])]
    [InlineData(int.MaxValue, int.MaxValue, new int[0])]
    public void Scheduling_marks_only_items_that_exist_whatever_the_index_and_count(int index, int count, int[] marked)
    {
        var row = fixture.Row("\"replayOnEnable\": false", Line(Items, new Vector2(80, 0)));

        row.ScheduleByIndexAndCount(index, count, AniType.In);

        Assert.Equal(marked, row.scheduled.Order());
    }

    [Fact]
    public void A_count_of_zero_or_less_changes_nothing()
    {
        var row = fixture.Row("\"replayOnEnable\": false", Line(3, new Vector2(80, 0)));
        row.ScheduleAll(AniType.In);
        var before = row.playings.ToDictionary();

        row.OnInsertItems(0, 0);
        // A negative count is not taken as the opposite operation: removing -2 inserts nothing and
        // inserting -1 removes nothing.
        row.OnRemoveItems(0, -2);
        row.OnInsertItems(1, -1);

        Assert.Equal(before, row.playings.ToDictionary());
    }
}
