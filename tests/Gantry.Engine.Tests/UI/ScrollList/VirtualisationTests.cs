/*
 * Drives a recycling item list through a headless host and checks which holders exist, what they
 * are bound to and where they stand. The tests build their list with ListFixture, whose callback
 * sets options before ResetItems fills it; those that scroll step the host before reading the
 * result. ListWithDiscreteBar supplies the uneven list for the step tests, and
 * AssertHoldersCoverTheView holds the layout rules for the long scroll. Normalised position and
 * bar value both run from 1 at the start to 0 at the end.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.ScrollList;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.Tests.UI.ScrollList;

public class VirtualisationTests
{
    /// <summary>
    /// Multiplication and remainder bind left to right, so the heights repeat every five items as
    /// 40, 100, 160, 70 and 130: index 2 gives 74 % 5 = 4, hence 40 + 4 * 30 = 160.
    /// </summary>
    private static float TextLikeHeight(int index) => 40 + index * 37 % 5 * 30;

    [Fact]
    public void Scrolling_ten_thousand_measured_items_end_to_end_keeps_few_holders_each_bound_to_the_item_at_its_place()
    {
        using var list = ListFixture.List(a =>
        {
            a.MeasuredSize = TextLikeHeight;
            a.Parameters.Spacing = 4;
        });
        var adapter = list.Adapter;
        adapter.ResetItems(10_000);
        // The 600 high viewport holds at most 600 / (40 + 4) + 2 of the smallest items.
        const int bound = 600 / 44 + 2 + 4;
        var reachedEnd = false;

        // The items average 100 high plus 4 of spacing, about 1,040,000 in all, so 450 a frame
        // gets there in some 2,300 frames; the cap only ends the loop if the list stops advancing.
        for (var frame = 0; frame < 20_000 && !reachedEnd; frame++)
        {
            // A negative delta moves towards the end, and 450 is less than the 600 high view, so
            // successive views overlap.
            adapter.ScrollByAbstractDelta(-450);
            list.UI.Host.Step();
            Assert.InRange(adapter.HolderCount, 1, bound);
            AssertHoldersCoverTheView(adapter);
            reachedEnd = adapter.GetItemViewsHolder(adapter.VisibleItemsCount - 1)!.ItemIndex == 9_999;
        }

        Assert.True(reachedEnd);
        // The extra frames give the list time to spring back from past its end, after which the
        // last item must end on the view's own end at 600.
        list.UI.Host.Step(60);
        Assert.Equal(0, adapter.NormalizedPosition, 6);
        AssertHoldersCoverTheView(adapter);
        Assert.Equal(600, RecordingListAdapter.OnScreen(adapter.GetItemViewsHolder(adapter.VisibleItemsCount - 1)!, horizontal: false).End, 1);
        // Created counts over the whole run while HolderCount is checked per frame, so this
        // catches a list that keeps few holders but goes on dropping and remaking them.
        Assert.True(adapter.Created <= bound, $"{adapter.Created} holders made");
    }

    [Fact]
    public void A_bind_hook_that_throws_is_logged_and_the_pass_goes_on_with_that_holder_unbound()
    {
        using var log = EngineLog.Capture();
        using var list = ListFixture.List(a => a.FailBind = index => index == 2);
        list.Adapter.ResetItems(20);

        var failed = Assert.Single(log.Errors);
        Assert.Contains("bind 2 failed", failed.Message);
        // Six items of 100 fill the 600 high view: the failure at item 2 neither drops its holder,
        // which reports -1, nor stops items 3 to 5 from being bound.
        Assert.Equal(6, list.Adapter.VisibleItemsCount);
        for (var n = 0; n < 6; n++)
        {
            var holder = list.Adapter.GetItemViewsHolder(n)!;
            Assert.Equal(n == 2 ? -1 : n, holder.BoundIndex);
        }
    }

    [Fact]
    public void Holders_leaving_the_view_are_handed_to_the_items_entering_it()
    {
        using var list = ListFixture.List();
        list.Adapter.ResetItems(100);
        var made = list.Adapter.Created;
        // Only hand-overs caused by the jump are to be checked, so earlier records are dropped.
        list.Adapter.Recycled.Clear();

        // Items 0 to 5 and 50 to 55 do not overlap, so all six holders have to change item without
        // Created growing.
        list.Adapter.ScrollTo(50);
        list.UI.Host.Step();

        Assert.Equal(made, list.Adapter.Created);
        Assert.All(list.Adapter.Recycled, pair => Assert.InRange(pair.To, 50, 55));
        Assert.Equal([50, 51, 52, 53, 54, 55], Enumerable.Range(0, list.Adapter.VisibleItemsCount).Select(n => list.Adapter.GetItemViewsHolder(n)!.BoundIndex));
    }

    [Fact]
    public void The_gallery_hook_gets_each_visible_items_centre_across_the_viewport()
    {
        using var list = ListFixture.List(a => a.GalleryEffects = []);
        list.Adapter.ResetItems(100);
        list.Adapter.ScrollTo(10, 0.5, 0.5);
        // ToDictionary throws on a repeated item, so records from before this step must go, and
        // the step itself may report each item only once.
        list.Adapter.GalleryEffects!.Clear();
        list.UI.Host.Step();

        var effects = list.Adapter.GalleryEffects.ToDictionary(e => e.Item);
        // Item 10 centred in the view spans 250 to 350, which leaves items 7 and 13 half visible,
        // centred on the edges at 0 and 600.
        Assert.Equal([7, 8, 9, 10, 11, 12, 13], effects.Keys.Order());
        Assert.Equal((10, 0.5f, 0f), effects[10]);
        // Item 9 is centred at 200 of 600, so FromStart is 0.333, and FromPivot, which maps the
        // view to -1..1 around its middle, is -0.333.
        Assert.Equal(200f / 600, effects[9].FromStart, 4);
        Assert.Equal(2 * (200f / 600 - 0.5f), effects[9].FromPivot, 4);
    }

    [Fact]
    public void The_scroll_bar_shows_the_view_and_moves_it_and_a_discrete_one_steps_per_item()
    {
        using var list = ListFixture.List(a =>
        {
            var bar = new SceneObject("Bar", withRect: true);
            a.Parameters.Scrollbar = bar.AddComponent<Scrollbar>();
            // The count is read through a delegate, so it follows the ResetItems call made later.
            bar.AddComponent<DiscreteScrollbar>().GetItemsCount = () => a.ItemsCount;
        });
        var bar = list.Adapter.Parameters.Scrollbar!;
        list.Adapter.ResetItems(16);
        list.Adapter.SetNormalizedPosition(0.5);
        list.UI.Host.Step(2);

        // Items 0 to 10 can stand at the top (the last one where the content ends): 11 steps, item 5 half-way.
        Assert.Equal(11, bar.NumberOfSteps);
        Assert.Equal(0.5f, bar.Value, 4);
        // The handle takes the visible share of the content, 600 / 1600 = 0.375.
        Assert.Equal(600f / 1600, bar.Size, 4);
        bar.Value = 0;
        list.UI.Host.Step();
        Assert.Equal(15, list.Adapter.GetItemViewsHolder(list.Adapter.VisibleItemsCount - 1)!.ItemIndex);
    }

    /// <summary>Sixteen items of 100 in a 600 high view, item 14 250 high: the view can start at items 0 to 11 or at the end, 1150.</summary>
    private static ListFixture<RecordingListAdapter> ListWithDiscreteBar(Action<DiscreteScrollbar>? setUp = null, int count = 16)
    {
        var list = ListFixture.List(a =>
        {
            var bar = new SceneObject("Bar", withRect: true);
            a.Parameters.Scrollbar = bar.AddComponent<Scrollbar>();
            var discrete = bar.AddComponent<DiscreteScrollbar>();
            setUp?.Invoke(discrete);
        });
        list.Adapter.ResetItems(count);
        // Shorter lists have no item 14 to enlarge. With 16 items the content is 15 * 100 + 250 =
        // 1750 high, which leaves 1150 to scroll.
        if (count > 14) list.Adapter.RequestChangeItemSizeAndUpdateLayout(14, 250);
        list.UI.Host.Step();
        return list;
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 1, 0f)]
    [InlineData(11, 11, 0f)]
    [InlineData(12, 11, -50f)]
    public void A_discrete_scroll_bar_stops_at_each_items_start_and_at_the_content_end(int step, int firstItem, float firstItemStart)
    {
        using var list = ListWithDiscreteBar();
        var bar = list.Adapter.Parameters.Scrollbar!;
        Assert.Equal(13, bar.NumberOfSteps);

        // Thirteen stops have twelve gaps between them. Step 1 must land on item 1 at 100, not at
        // the proportional 1150 / 12 = 95.8, and step 12 at 1150, which is 50 into item 11.
        bar.Value = 1 - step / 12f;
        list.UI.Host.Step();

        var first = list.Adapter.GetItemViewsHolder(0)!;
        Assert.Equal((firstItem, firstItemStart), (first.ItemIndex, RecordingListAdapter.OnScreen(first, horizontal: false).Start));
        Assert.Equal(1 - step / 12f, bar.Value, 4);
    }

    /// <summary>
    /// Stops lie 100 apart up to 1100 and the last is at 1150, so the final midpoint is 1125: 1120
    /// belongs to step 11 and 1130 to step 12.
    /// </summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(140, 1)]
    [InlineData(160, 2)]
    [InlineData(1120, 11)]
    [InlineData(1130, 12)]
    public void A_list_scrolled_between_stops_shows_the_nearest_on_its_discrete_bar(double scrolled, int step)
    {
        using var list = ListWithDiscreteBar();

        list.Adapter.ScrollByAbstractDelta(-scrolled);
        list.UI.Host.Step();

        Assert.Equal(1 - step / 12f, list.Adapter.Parameters.Scrollbar!.Value, 4);
    }

    [Theory]
    [InlineData("one item counted", 16)]
    [InlineData("switched off", 16)]
    [InlineData("content fits", 4)]
    public void A_discrete_scroll_bar_is_continuous_while_there_is_nothing_to_step_over(string why, int count)
    {
        using var list = ListWithDiscreteBar(discrete =>
        {
            // The "content fits" case needs no set-up here, as its four items take only 400 of the
            // 600 high view.
            if (why == "one item counted") discrete.GetItemsCount = () => 1;
            if (why == "switched off") discrete.Enabled = false;
        }, count);
        var bar = list.Adapter.Parameters.Scrollbar!;

        list.Adapter.SetNormalizedPosition(0.3);
        list.UI.Host.Step();

        // Zero steps means a continuous bar, whose value is the list's own position rather than
        // that of a stop.
        Assert.Equal(0, bar.NumberOfSteps);
        Assert.Equal((float)list.Adapter.NormalizedPosition, bar.Value, 4);
    }

    /// <summary>
    /// Three items of 100 leave 300 of the 600 high view free; none, half or all of it goes before
    /// the first item.
    /// </summary>
    [Theory]
    [InlineData(ContentGravity.Start, 0)]
    [InlineData(ContentGravity.Center, 150)]
    [InlineData(ContentGravity.End, 300)]
    public void Content_shorter_than_the_viewport_sits_where_its_gravity_says(ContentGravity gravity, float firstItemStart)
    {
        using var list = ListFixture.List(a => a.Parameters.Gravity = gravity);
        list.Adapter.ResetItems(3);

        Assert.True(list.Adapter.IsContentSmallerThanViewport);
        Assert.Equal(firstItemStart, RecordingListAdapter.OnScreen(list.Adapter.GetItemViewsHolder(0)!, horizontal: false).Start, 3);
    }

    /// <summary>Visible holders are the consecutive items from the one at the view's start, bound to their own item, end to end on screen, and fill the view.</summary>
    private static void AssertHoldersCoverTheView(RecordingListAdapter adapter)
    {
        // No end is known before the first holder, so the gap check is skipped at n = 0.
        var previousEnd = float.NaN;
        for (var n = 0; n < adapter.VisibleItemsCount; n++)
        {
            var holder = adapter.GetItemViewsHolder(n)!;
            Assert.Equal(holder.ItemIndex, holder.BoundIndex);
            if (n > 0) Assert.Equal(adapter.GetItemViewsHolder(n - 1)!.ItemIndex + 1, holder.ItemIndex);
            var (start, end) = RecordingListAdapter.OnScreen(holder, horizontal: false);
            // This size and the gap of 4 below tie the helper to a list measured by TextLikeHeight
            // with a spacing of 4.
            Assert.Equal(TextLikeHeight(holder.ItemIndex), end - start, 2);
            if (n > 0) Assert.Equal(previousEnd + 4, start, 1);
            previousEnd = end;
        }
        // Items measured smaller at the very end leave the list past its end, to spring back.
        var first = RecordingListAdapter.OnScreen(adapter.GetItemViewsHolder(0)!, horizontal: false);
        var atEnd = adapter.GetItemViewsHolder(adapter.VisibleItemsCount - 1)!.ItemIndex == adapter.ItemsCount - 1;
        // The view counts as filled when only spacing is left uncovered: a last holder ending at
        // 596 passes, while one ending at 590 passes only if it holds the last item.
        Assert.True(first.Start <= 0.01f && (atEnd || previousEnd + 4 >= 599.99f), $"view covered from {first.Start} to {previousEnd}, items {adapter.GetItemViewsHolder(0)!.ItemIndex}..{adapter.GetItemViewsHolder(adapter.VisibleItemsCount - 1)!.ItemIndex} of {adapter.ItemsCount}, inset {adapter.ContentVirtualInsetFromViewportEnd}");
    }
}
