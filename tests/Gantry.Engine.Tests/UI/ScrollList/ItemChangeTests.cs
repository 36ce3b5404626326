/*
 * Checks what inserting, removing, resizing and resetting items does to a list that is already
 * scrolled. Most tests start from ScrolledList, make one change, and read positions back from the
 * visible holders through RecordingListAdapter.OnScreen, so they check what is seen rather than
 * the scroll offset. The endEdgeStationary flag chooses which edge of the view holds its item
 * still. BadInput feeds refused calls to a test that expects one logged error and an unchanged
 * list.
 */
using Gantry.Engine.Core;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.Engine.Tests.UI.ScrollList;

public class ItemChangeTests
{
    // 100 items of 100 in a 600 high view, scrolled so the view starts 30 into item 40 and ends 30 into item 46.
    private static ListFixture<RecordingListAdapter> ScrolledList()
    {
        var list = ListFixture.List();
        list.Adapter.ResetItems(100);
        // Puts the point 0.3 along item 40 on the view's start. The item then starts at -30, and
        // item 46 runs from 570 to 670.
        list.Adapter.ScrollTo(40, 0, 0.3);
        return list;
    }

    /// <summary>
    /// The last value is the index the anchor item has after the change. Three items inserted at 0
    /// turn 40 into 43, while a change at 42 or 90 lies after it and leaves it at 40. With the end
    /// edge held the anchor is item 46, so an insert at 42 moves it to 49 and a removal there to
    /// 43.
    /// </summary>
    [Theory]
    [InlineData("insert", 0, false, 43)]
    [InlineData("insert", 42, false, 40)]
    [InlineData("insert", 90, false, 40)]
    [InlineData("remove", 0, false, 37)]
    [InlineData("remove", 42, false, 40)]
    [InlineData("remove", 90, false, 40)]
    [InlineData("resize", 0, false, 40)]
    [InlineData("resize", 42, false, 40)]
    [InlineData("resize", 90, false, 40)]
    [InlineData("insert", 0, true, 49)]
    [InlineData("insert", 42, true, 49)]
    [InlineData("insert", 90, true, 46)]
    [InlineData("remove", 0, true, 43)]
    [InlineData("remove", 42, true, 43)]
    [InlineData("remove", 90, true, 46)]
    [InlineData("resize", 0, true, 46)]
    [InlineData("resize", 42, true, 46)]
    [InlineData("resize", 90, true, 46)]
    public void The_item_under_the_viewports_start_or_with_the_end_edge_stationary_its_end_stays_put(string change, int index, bool endEdgeStationary, int anchorAfter)
    {
        using var list = ScrolledList();
        var adapter = list.Adapter;

        switch (change)
        {
            case "insert": adapter.InsertItems(index, 3, endEdgeStationary); break;
            case "remove": adapter.RemoveItems(index, 3, endEdgeStationary); break;
            default: adapter.RequestChangeItemSizeAndUpdateLayout(index, 250, endEdgeStationary); break;
        }
        // The extra frame shows that the anchor also holds through the next update, not only
        // straight after the call.
        list.UI.Host.Step();

        var anchor = adapter.GetItemViewsHolderIfVisible(anchorAfter);
        Assert.NotNull(anchor);
        // BoundIndex follows the holder's shifts, so this shows the holder still carries the
        // content of the same item.
        Assert.Equal(anchorAfter, anchor.BoundIndex);
        var (start, end) = RecordingListAdapter.OnScreen(anchor, horizontal: false);
        if (endEdgeStationary) Assert.Equal(670, end, 3);
        else Assert.Equal(-30, start, 3);
    }

    /// <summary>
    /// Here the anchor item itself is removed, so its 30 hidden units go too. Old item 42 becomes
    /// 39 and starts exactly at 0, or item 43 becomes the last one in view and ends exactly at 600.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 600)]
    public void Removing_the_items_around_an_anchor_closes_up_the_part_that_was_in_view(bool endEdgeStationary, float edge)
    {
        using var list = ScrolledList();
        // Items 39 to 41 go with the view's start (30 into 40) among them, or 44 to 46 with its end (30 into 46).
        list.Adapter.RemoveItems(endEdgeStationary ? 44 : 39, 3, endEdgeStationary);

        // Holders are indexed by their place among the visible ones, so 0 is the topmost and
        // VisibleItemsCount - 1 the lowest.
        var closing = list.Adapter.GetItemViewsHolder(endEdgeStationary ? list.Adapter.VisibleItemsCount - 1 : 0)!;
        var (start, end) = RecordingListAdapter.OnScreen(closing, horizontal: false);
        Assert.Equal(endEdgeStationary ? 43 : 39, closing.BoundIndex);
        Assert.Equal(edge, endEdgeStationary ? end : start, 3);
    }

    [Fact]
    public void Shifted_holders_keep_their_bound_items_and_a_reset_binds_every_holder_again()
    {
        using var list = ScrolledList();
        var holder = list.Adapter.GetItemViewsHolderIfVisible(43)!;
        list.Adapter.InsertItems(41, 2);
        // Two items inserted at 41 shift the holder of 43 to 45 without a new bind.
        Assert.Equal(45, holder.ItemIndex);
        Assert.Same(holder, list.Adapter.GetItemViewsHolderIfVisible(45));

        list.Adapter.Recycled.Clear();
        list.Adapter.ResetItems(50);

        // Each recorded pair with a new index of 0 or more is a holder handed to an item. There
        // must be one for every visible item, even where the index happens to be the same.
        Assert.Equal(list.Adapter.VisibleItemsCount, list.Adapter.Recycled.Count(r => r.To >= 0));
        Assert.All(Enumerable.Range(0, list.Adapter.VisibleItemsCount), n =>
        {
            var shown = list.Adapter.GetItemViewsHolder(n)!;
            Assert.Equal(shown.ItemIndex, shown.BoundIndex);
        });
    }

    /// <summary>
    /// Each text is the start of the expected message, and each call runs on a list of 100 items.
    /// Index 100 is refused for a removal, while an insert is refused from 101. The huge insert
    /// reports 100 + 2147483647 = 2147483747, so the sum must not wrap round.
    /// </summary>
    public static TheoryData<string, Action<RecordingListAdapter>> BadInput => new()
    {
        { "ResetItems: the item count must be at least 0", a => a.ResetItems(-1) },
        { "InsertItems: item index -1", a => a.InsertItems(-1, 2) },
        { "InsertItems: item index 101", a => a.InsertItems(101, 2) },
        { "InsertItems: the item count must be at least 0", a => a.InsertItems(3, -2) },
        { "RemoveItems: item index 100", a => a.RemoveItems(100, 1) },
        { "RemoveItems: 5 items from 98 run past", a => a.RemoveItems(98, 5) },
        { "RemoveItems: the item count must be at least 0", a => a.RemoveItems(3, -1) },
        { "RequestChangeItemSizeAndUpdateLayout: an item size must be at least 0", a => a.RequestChangeItemSizeAndUpdateLayout(3, -10) },
        { "RequestChangeItemSizeAndUpdateLayout: item index -3", a => a.RequestChangeItemSizeAndUpdateLayout(-3, 10) },
        { "ScrollTo: item index -1", a => a.ScrollTo(-1) },
        { "SmoothScrollTo: item index -4", a => a.SmoothScrollTo(-4, 1) },
        { "SmoothScrollTo: the duration must be at least 0", a => a.SmoothScrollTo(4, -1) },
        { "ResetItems: 2147483647 items are more than", a => a.ResetItems(int.MaxValue) },
        { "InsertItems: 2147483747 items are more than", a => a.InsertItems(3, int.MaxValue) },
        { "RemoveItems: 2147483647 items from 3 run past", a => a.RemoveItems(3, int.MaxValue) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Negative_or_huge_counts_sizes_and_indices_are_refused_with_an_error_and_change_nothing(string error, Action<RecordingListAdapter> call)
    {
        using var list = ScrolledList();
        var adapter = list.Adapter;
        // The snapshot covers the count, size, position, first holder and smooth scrolling, so a
        // call that is refused halfway through its work would show up.
        var before = (adapter.ItemsCount, adapter.ContentVirtualSize, adapter.NormalizedPosition, adapter.GetItemViewsHolder(0)!.ItemIndex, adapter.IsSmoothScrolling);
        using var log = EngineLog.Capture();

        call(adapter);
        list.UI.Host.Step();

        Assert.StartsWith(error, Assert.Single(log.Errors).Message);
        Assert.Equal(before, (adapter.ItemsCount, adapter.ContentVirtualSize, adapter.NormalizedPosition, adapter.GetItemViewsHolder(0)!.ItemIndex, adapter.IsSmoothScrolling));
    }
}
