/*
 * Drives a paged view as a user or a caller would and checks where the content comes to rest and
 * which pages are reported. The horizontal pages lie 600 apart and the vertical ones 400, so
 * horizontal page n rests at -600 * (n - 1), with pages counted from 1. Every corrector built by
 * NewPagedView adds to the same reports list, in the order the calls arrive. Snaps, animated moves
 * and waiting requests advance only while the host is stepped.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI.Widgets.Lists;

/// <summary>Paged views: the snap after a drag and its page reports, going to a page, the fence, and the distance effect.</summary>
public sealed class ScrollRectCorrectorTests : IDisposable
{
    private readonly ListFixture fixture = new();
    private readonly List<int> reports = [];

    public void Dispose() => fixture.Dispose();

    private ScrollRectCorrector NewPagedView(bool vertical = false, float pagePivotY = 0.5f, int pages = 5)
    {
        var corrector = ListFixture.BuildPagedView(fixture.Canvas, vertical, pagePivotY, pages);
        // Hooked up before the first step, so a report made during that step would be recorded
        // too.
        corrector.correctAction = reports.Add;
        fixture.Host.Step();
        return corrector;
    }

    private static void AddPage(RectTransform content, float pivotY) => ListFixture.AddPage(content, pivotY);

    private static RectTransform Content(ScrollRectCorrector corrector) => corrector.content!.RectTransform!;

    /// <summary>Begins a drag at <paramref name="from"/>, leaves the content at <paramref name="position"/> on its axis, ends the drag at <paramref name="to"/>, and lets the snap run.</summary>
    private void DragTo(ScrollRectCorrector corrector, float position, Vector2 from, Vector2 to)
    {
        corrector.OnBeginDrag(new PointerEventData(0) { Position = from });
        var content = Content(corrector);
        // The content is placed directly instead of through drag events, so the pointer positions
        // give the direction of the drag and this value alone gives its distance.
        content.AnchoredPosition = corrector.scorllRect!.Vertical ? content.AnchoredPosition with { Y = position } : content.AnchoredPosition with { X = position };
        corrector.OnEndDrag(new PointerEventData(0) { Position = to });
        fixture.Host.Step(20);
    }

    private static readonly Vector2 Right = new(500, 300);
    private static readonly Vector2 Left = new(300, 300);

    /// <summary>
    /// A fifth of a page is 120. Going left from page 1, -121 is past it and snaps to page 2, while
    /// exactly -120 falls back. Going right from page 2 at -600, -480 has moved exactly 120 and
    /// does reach page 1, while -481 has moved 119 and returns.
    /// </summary>
    [Theory]
    [InlineData(1, -121f, true, -600f, new[] { 2 })]
    [InlineData(1, -120f, true, 0f, new[] { 1 })]
    [InlineData(2, -480f, false, 0f, new[] { 2, 1 })]
    [InlineData(2, -481f, false, -600f, new[] { 2 })]
    public void A_drag_past_a_fifth_of_a_page_snaps_to_the_next_and_reports_it_from_1(int fromPage, float leftAt, bool leftwards, float snappedTo, int[] reported)
    {
        var corrector = NewPagedView();
        // SetPage reports its page at once, which puts the 2 first in the expected lists. Snapping
        // back to that same page adds no second report.
        if (fromPage > 1) corrector.SetPage(fromPage);

        DragTo(corrector, leftAt, leftwards ? Right : Left, leftwards ? Left : Right);

        Assert.Equal(snappedTo, Content(corrector).AnchoredPosition.X, 2);
        Assert.Equal(reported, reports);
    }

    [Fact]
    public void A_vertical_snap_lands_on_the_page_position_whatever_the_pages_pivot()
    {
        var corrector = NewPagedView(vertical: true, pagePivotY: 0.5f);

        // A fifth of the 400 high page is 80, so 81 is just enough to reach page 2.
        DragTo(corrector, 81, new Vector2(400, 200), new Vector2(400, 300));

        Assert.Equal(400f, Content(corrector).AnchoredPosition.Y, 2);
        Assert.Equal([2], reports);
    }

    [Fact]
    public void Pages_outside_the_content_change_nothing()
    {
        var corrector = NewPagedView();
        corrector.SetPage(3);
        // Drops the report of SetPage(3), so the list shows only what the calls below cause.
        reports.Clear();

        corrector.SetPage(0);
        corrector.SetPage(6);
        corrector.ScrollToPage(0, false);
        corrector.ScrollToPage(6, true);
        corrector.ScrollToPage(-2, false);
        fixture.Host.Step(20);

        Assert.Equal(-1200f, Content(corrector).AnchoredPosition.X, 2);
        Assert.Empty(reports);
    }

    [Fact]
    public void Going_to_a_page_animates_unless_asked_not_to_and_waits_for_pages_that_are_not_there_yet()
    {
        var corrector = NewPagedView();
        corrector.ScrollToPage(4, false);
        fixture.Host.Step();
        // Page 4 rests at -1800; after one step the content must have left 0 without having
        // arrived.
        Assert.InRange(Content(corrector).AnchoredPosition.X, -1799f, -1f);
        fixture.Host.Step(15);
        Assert.Equal(-1800f, Content(corrector).AnchoredPosition.X, 2);

        var empty = NewPagedView(pages: 0);
        empty.ScrollToPage(2, true);
        empty.ScrollToPage(3, true);
        for (var i = 0; i < 3; i++) AddPage(Content(empty), 0.5f);
        fixture.Host.Step(2);
        // The 4 comes from the first corrector. The second reports only 3, because its later
        // request replaced the one for page 2 while both had no pages to go to.
        Assert.Equal([4, 3], reports);
        Assert.Equal(-1200f, Content(empty).AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_cleared_or_destroyed_corrector_ends_its_waiting_request()
    {
        var corrector = NewPagedView(pages: 0);
        corrector.Clear();
        corrector.ScrollToPage(1, true);
        fixture.Host.Step(3);

        EngineObject.Destroy(corrector);
        fixture.Host.Step();
        // The page appears only after the destruction, so a request still waiting would now find
        // it and report 1. Page 1 rests at 0 anyway, which makes the empty list the telling check.
        AddPage(Content(corrector), 0.5f);
        fixture.Host.Step(3);

        Assert.Empty(reports);
        Assert.Equal(0f, Content(corrector).AnchoredPosition.X);
    }

    [Fact]
    public void Content_dragged_past_the_fence_returns_to_it_and_reports_the_page_found_there()
    {
        var corrector = NewPagedView();
        corrector.SetContentPositionLimit(-1500, -300);

        DragTo(corrector, -100, Left, Right);
        // At -300, judged without a share, the first page the position reaches is the second.
        Assert.Equal(-300f, Content(corrector).AnchoredPosition.X, 2);
        Assert.Equal([2], reports);

        corrector.ClearContentPositionLimit();
        // The same drag without the fence snaps by pages again: -100 is well to the right of -480,
        // so page 1 at 0 wins.
        DragTo(corrector, -100, Left, Right);
        Assert.Equal(0f, Content(corrector).AnchoredPosition.X, 2);
    }

    [Fact]
    public void Pages_shrink_and_fade_with_their_distance_from_the_scroll_position()
    {
        var corrector = NewPagedView();
        corrector.isOpenDeviateChange = true;

        Content(corrector).AnchoredPosition = new Vector2(-115, 0);
        fixture.Host.Step();

        var pages = Content(corrector).Children;
        // Page 1 is 115 from its resting place and page 2 is 485 from its own. The scale loses 0.1
        // and 0.2, and the alpha loses twice as much, 0.2 and 0.4.
        Assert.Equal(0.9f, pages[0].LocalScale.X, 3);
        Assert.Equal(0.8f, pages[0].SceneObject.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(0.8f, pages[1].LocalScale.X, 3);
        Assert.Equal(0.6f, pages[1].SceneObject.GetComponent<CanvasGroup>()!.Alpha, 3);
    }
}
