/*
 * Checks scroll positions and view sizes against layouts whose geometry is worked out by hand.
 * NewScrollView builds a vertical view, its content and its items on the fixture's canvas, and the
 * tests then drive ScrollRectScroller or ScrollViewExtra on it. Eased scrolling and reactions to a
 * resized content need the host to be stepped before they can be read. xUnit creates a new
 * instance for each test case, so a fixture is not shared between cases.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI.Widgets.Lists;

/// <summary>The helpers of ordinary scroll views: the scroller bringing a child or a point into view, and the self-sizing view.</summary>
public sealed class ScrollHelperTests : IDisposable
{
    private readonly ListFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A vertical view 400 x <paramref name="viewHeight"/> over content <paramref name="contentHeight"/> high hung from its top, with items 100 high centred 100, 200, 300 ... below its top.</summary>
    private ScrollRect NewScrollView(float contentHeight, float viewHeight = 400, int items = 10)
    {
        var view = ListFixture.Element("ScrollView", fixture.Canvas, new Vector2(100, 100), new Vector2(400, viewHeight));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = new SceneObject("Content", withRect: true);
        content.Transform.SetParent(view.Transform, keepWorldPose: false);
        var rect = content.RectTransform!;
        // Both anchors lie on the view's top edge, so SizeDelta.Y is the content's full height,
        // and a width delta of 0 keeps it as wide as the view. With the pivot also at the top, a
        // positive AnchoredPosition.Y is the distance scrolled down.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, contentHeight);
        for (var i = 0; i < items; i++)
        {
            var item = ListFixture.Element("Item" + i, rect, Vector2.Zero, new Vector2(400, 100));
            var itemRect = item.RectTransform!;
            itemRect.AnchorMin = itemRect.AnchorMax = new Vector2(0.5f, 1);
            itemRect.Pivot = new Vector2(0.5f, 0.5f);
            itemRect.AnchoredPosition = new Vector2(0, -100 * (i + 1));
        }
        scroll.Content = rect;
        fixture.Host.Step();
        return scroll;
    }

    [Fact]
    public void Focusing_on_an_item_centres_it_where_the_content_overflows_and_leaves_fitting_axes_alone()
    {
        var scroll = NewScrollView(1000);
        var item = (RectTransform)scroll.Content!.GetChild(2);

        ScrollRectScroller.FocusOnItem(scroll, item);
        // Item 2 is centred 300 below the top, which is 700 above the bottom of the 1000 high
        // content. Half the view is 200, so 500 of the 600 that overflow remain below the view,
        // about 0.833.
        Assert.Equal((700f - 200) / 600, scroll.VerticalNormalizedPosition, 3);

        // Content 300 high in a view of 400 has no overflow to scroll through, so the position
        // must stay as it was.
        var fits = NewScrollView(300, items: 3);
        var before = fits.NormalizedPosition;
        ScrollRectScroller.FocusOnItem(fits, (RectTransform)fits.Content!.GetChild(2));
        Assert.Equal(before, fits.NormalizedPosition);
    }

    [Fact]
    public void Scrolling_to_an_index_eases_there_in_its_duration_and_a_new_scroll_stops_the_running_one()
    {
        var scroll = NewScrollView(1000);
        var scroller = scroll.SceneObject.AddComponent<ScrollRectScroller>();

        scroller.ScrollToIndex(2, 0.5f);
        fixture.Host.Step(10);
        var halfWay = scroll.VerticalNormalizedPosition;
        // The scroll runs from 1 down to about 0.833, so this range shows that it has started and
        // not yet arrived.
        Assert.InRange(halfWay, 0.84f, 0.99f);
        scroller.ScrollToAnchorPosition(new Vector2(0, 300), 0.25f);
        fixture.Host.Step(20);

        // The scroll that was stopped aimed at 100, so a rest at exactly 300 shows it no longer
        // pulls on the content.
        Assert.Equal(300f, scroll.Content!.AnchoredPosition.Y, 2);
        // Indices count from 0, so with ten items 10 is one past the last and must not move the
        // content.
        scroller.ScrollToIndex(10, 0);
        fixture.Host.Step(3);
        Assert.Equal(300f, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_duration_that_is_no_positive_number_scrolls_to_the_index_at_once(float duration)
    {
        var scroll = NewScrollView(1000);
        var scroller = scroll.SceneObject.AddComponent<ScrollRectScroller>();

        scroller.ScrollToIndex(2, duration);
        fixture.Host.Step(3);

        Assert.Equal((700f - 200) / 600, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_self_sizing_view_takes_its_contents_height_up_to_the_maximum_and_scrolls_only_beyond()
    {
        var scroll = NewScrollView(400, viewHeight: 300, items: 0);
        var extra = scroll.SceneObject.AddComponent<ScrollViewExtra>();
        extra.SetMaxSize(true, 0, 600);
        var view = scroll.SceneObject.RectTransform!;
        // SetMaxSize takes effect without a step: the view grows from 300 to its content's 400,
        // and since that is below 600, vertical scrolling is switched off.
        Assert.Equal(400f, view.SizeDelta.Y);
        Assert.False(scroll.Vertical);

        scroll.Content!.SizeDelta = new Vector2(0, 800);
        // The offset is set so that the return to the top can be seen when the content outgrows
        // the maximum.
        scroll.Content.AnchoredPosition = new Vector2(0, 120);
        fixture.Host.Step();
        Assert.Equal(600f, view.SizeDelta.Y);
        Assert.True(scroll.Vertical);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y);

        // As large as the maximum counts as too large; a change of 0.01 or less goes unnoticed.
        scroll.Content.SizeDelta = new Vector2(0, 600);
        fixture.Host.Step();
        Assert.True(scroll.Vertical);
        // This is below the maximum, so noticing it would switch scrolling off; the difference of
        // 0.005 is too small for that.
        scroll.Content.SizeDelta = new Vector2(0, 599.995f);
        fixture.Host.Step();
        Assert.True(scroll.Vertical);
    }

    [Fact]
    public void Without_auto_size_the_view_keeps_its_size_and_with_small_forbid_off_the_switches_are_left_alone()
    {
        var scroll = NewScrollView(200, items: 0);
        var extra = scroll.SceneObject.AddComponent<ScrollViewExtra>();
        var layout = scroll.SceneObject.AddComponent<LayoutElement>();
        extra.RefreshContent();
        Assert.Equal(400f, scroll.SceneObject.RectTransform!.SizeDelta.Y);
        Assert.Equal(-1f, layout.PreferredHeight);
        // The content's 200 fits the 400 high view, so scrolling is switched off even though the
        // size is left alone.
        Assert.False(scroll.Vertical);

        extra.isSmallForbid = false;
        scroll.Vertical = true;
        // The content still fits here, so only isSmallForbid being off keeps Vertical true through
        // this call.
        extra.SetMaxSize(false, 0, 0);
        Assert.True(scroll.Vertical);
    }
}
