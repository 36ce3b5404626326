/*
 * Checks instant, smooth and normalized scrolling by where items end up on screen. Most tests use
 * MeasuredList, whose items take their height from layout after they are bound, so the offset of a
 * far item is not known when a scroll to it begins. PointOnScreen then reads the result from the
 * item's visible holder. The smooth scroll tests step the host's frames and count the done
 * callbacks, since cancelled scrolls must not call them.
 */
namespace Gantry.Engine.Tests.UI.ScrollList;

public class ScrollToTests
{
    /// <summary>
    /// Heights repeat every seven items, from 60 to 210 in steps of 25; item 1200 has remainder 3
    /// and is 135 high.
    /// </summary>
    private static float VaryingHeight(int index) => 60 + index % 7 * 25;

    private static ListFixture<RecordingListAdapter> MeasuredList()
    {
        var list = ListFixture.List(a =>
        {
            a.MeasuredSize = VaryingHeight;
            a.Parameters.Spacing = 10;
        });
        list.Adapter.ResetItems(2_000);
        return list;
    }

    /// <summary>The screen point, from the viewport's start, of the point <paramref name="itemFraction"/> along the item.</summary>
    private static float PointOnScreen(RecordingListAdapter adapter, int item, double itemFraction)
    {
        var holder = adapter.GetItemViewsHolderIfVisible(item);
        Assert.NotNull(holder);
        var (start, end) = RecordingListAdapter.OnScreen(holder, horizontal: false);
        // Confirms the item has its measured height, as a fraction of a wrong height would give a
        // wrong point.
        Assert.Equal(VaryingHeight(item), end - start, 2);
        return start + (float)itemFraction * (end - start);
    }

    /// <summary>
    /// The last case puts the point 0.8 along item 737 at 0.25 of the view. The item is 110 high,
    /// so that point is 88 into it and lands at 150, with the item starting at 62.
    /// </summary>
    [Theory]
    [InlineData(1_200, 0.0, 0.0)]
    [InlineData(1_200, 0.5, 0.5)]
    [InlineData(1_200, 1.0, 1.0)]
    [InlineData(737, 0.25, 0.8)]
    public void Instant_and_smooth_scrolls_put_the_items_fraction_on_the_viewports_fraction(int item, double viewportFraction, double itemFraction)
    {
        using (var list = MeasuredList())
        {
            list.Adapter.ScrollTo(item, viewportFraction, itemFraction);
            list.UI.Host.Step();
            Assert.Equal(600 * (float)viewportFraction, PointOnScreen(list.Adapter, item, itemFraction), 1);
        }
        using (var list = MeasuredList())
        {
            var done = 0;
            Assert.True(list.Adapter.SmoothScrollTo(item, 0.5f, viewportFraction, itemFraction, onDone: () => done++));
            Assert.True(list.UI.Host.StepUntil(() => done > 0, maxFrames: 60));
            // More frames after the end show that the callback does not run again and the item
            // stays put.
            list.UI.Host.Step(10);
            Assert.Equal(1, done);
            Assert.Equal(600 * (float)viewportFraction, PointOnScreen(list.Adapter, item, itemFraction), 1);
        }
    }

    [Fact]
    public void A_smooth_scroll_reports_rising_progress_and_an_overriding_one_cancels_it_without_its_done_callback()
    {
        using var list = MeasuredList();
        var progress = new List<float>();
        var firstDone = 0;
        var secondDone = 0;
        list.Adapter.SmoothScrollTo(900, 1f, onProgress: progress.Add, onDone: () => firstDone++);
        list.UI.Host.Step(10);

        Assert.False(list.Adapter.SmoothScrollTo(100, 0.2f), "a second scroll that does not override is refused");
        Assert.True(list.Adapter.SmoothScrollTo(100, 0.2f, onDone: () => secondDone++, overrideCurrentScrollingAnimation: true));
        list.UI.Host.Step(90);

        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        // Comparing the list with its sorted self proves that progress never falls.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(0, PointOnScreen(list.Adapter, 100, 0), 1);
    }

    [Fact]
    public void A_scroll_started_from_the_last_progress_call_of_another_runs_to_its_end_and_the_first_is_not_done()
    {
        using var list = MeasuredList();
        var (firstDone, secondDone) = (0, 0);
        list.Adapter.SmoothScrollTo(900, 0.2f, onDone: () => firstDone++, onProgress: progress =>
        {
            // The first scroll still counts as running during its last progress call, so the
            // second must override it. The first is then cancelled, and its done callback must not
            // follow.
            if (progress >= 1) list.Adapter.SmoothScrollTo(100, 0.2f, onDone: () => secondDone++, overrideCurrentScrollingAnimation: true);
        });

        list.UI.Host.Step(60);

        Assert.Equal((0, 1), (firstDone, secondDone));
        Assert.Equal(0, PointOnScreen(list.Adapter, 100, 0), 1);
    }

    [Fact]
    public void A_smooth_scroll_past_the_last_item_clamps_to_it_and_a_drag_cuts_it_short()
    {
        using var list = MeasuredList();
        var done = 0;
        Assert.True(list.Adapter.SmoothScrollTo(5_000, 0.3f, 1, 1, onDone: () => done++));
        list.UI.Host.Step(40);
        Assert.Equal(1, done);
        // Item 5000 does not exist, so the end of the last one, 1999, comes to the end of the
        // view.
        Assert.Equal(600, PointOnScreen(list.Adapter, 1_999, 1), 1);

        list.Adapter.SmoothScrollTo(0, 1f, onDone: () => done++);
        list.UI.Host.Step(5);
        list.UI.Drag(list.Point(300), list.Point(250), list.Point(200));
        list.UI.Host.Step(120);
        // The count stays at 1 from the first scroll, because the drag cancels the second before
        // it is done.
        Assert.Equal(1, done);
        Assert.False(list.Adapter.IsSmoothScrolling);
    }

    [Fact]
    public void The_normalized_position_moves_the_view_and_every_move_is_reported_once()
    {
        using var list = ListFixture.List();
        list.Adapter.ResetItems(16);
        var reported = new List<double>();
        list.Adapter.ScrollPositionChanged += reported.Add;

        // Position 0 is the end of the list and shows the last item, 15.
        list.Adapter.SetNormalizedPosition(0);
        list.UI.Host.Step(3);
        Assert.Equal(15, list.Adapter.GetItemViewsHolder(list.Adapter.VisibleItemsCount - 1)!.ItemIndex);
        list.Adapter.SetNormalizedPosition(0.5);
        list.UI.Host.Step(3);

        // Three frames follow each move, so a position reported again on a later frame would add
        // an entry.
        Assert.Equal([0.0, 0.5], reported);
        Assert.Equal(5, list.Adapter.GetItemViewsHolder(0)!.ItemIndex);
        // Sixteen items of 100 overflow the 600 high view by 1000. Halfway, 500 is hidden at each
        // end, so item 5 is the first in view.
        Assert.Equal(-500, list.Adapter.ContentVirtualInsetFromViewportStart, 6);
        Assert.Equal(-500, list.Adapter.ContentVirtualInsetFromViewportEnd, 6);
    }
}
