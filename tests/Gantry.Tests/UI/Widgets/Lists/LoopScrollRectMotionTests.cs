/*
 * Checks how the looping list moves by itself and under the pointer, wheel and scroll bar. Each
 * test takes a list from the shared fixture, fills it, gives it a velocity, an offset or input,
 * and then steps frames while reading the content's position. Because the list takes rows off its
 * start as it scrolls, the raw position jumps back by whole rows, and Scrolled adds them again to
 * give a continuous distance. Some tests stop the global time scale, which Dispose has to restore.
 */
using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI.Widgets.Lists;

/// <summary>The looping list's own scroll mechanics: glide, elastic return, the wheel and the rubber band, all on unscaled time.</summary>
public sealed class LoopScrollRectMotionTests : IDisposable
{
    private readonly ListFixture fixture = new();

    /// <summary>How far the list has scrolled: the content's position plus the rows of 100 taken off its start.</summary>
    private static float Scrolled(LoopScrollRect list) => list.content!.AnchoredPosition.Y + 100 * list.itemTypeStart;

    /// <summary>
    /// The time scale is static, so a test that left it at 0 would stop scaled time for the tests
    /// that run after it.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1;
        fixture.Dispose();
    }

    [Fact]
    public void Events_given_to_the_list_carry_its_moves_and_cell_requests_and_none_given_leaves_it_silent()
    {
        var list = fixture.NewList();
        var moves = new LoopScrollRect.ScrollRectEvent();
        var positions = new List<Vector2>();
        moves.AddListener(positions.Add);
        list.onValueChanged = moves;
        var requests = new List<int>();
        var cells = list.onCellChanged;
        list.onCellChanged = new LoopScrollRect.ScrollRectEvent2();
        list.onCellChanged.AddListener((index, cell) =>
        {
            // The list's former event is invoked from the new one because its listeners supply the
            // cells; recording the index alone would leave the fill without any.
            requests.Add(index);
            cells.Invoke(index, cell);
        });

        list.SetTotalCount(40);
        list.velocity = new Vector2(0, 600);
        fixture.Host.Step(5);

        // The indexes must come as 0, 1, 2 and so on up to the window's end, so no item is asked
        // for twice or skipped while the list glides forward.
        Assert.Equal(Enumerable.Range(0, list.itemTypeEnd), requests);
        Assert.True(list.itemTypeEnd > 4);
        Assert.True(positions.Distinct().Count() > 1, "the moves are reported");

        list.onValueChanged = null!;
        list.onCellChanged = null!;
        list.velocity = new Vector2(0, 600);
        fixture.Host.Step(5);
        // Assigning null does not make the property return null, so code that adds a listener
        // afterwards still has an event to add it to.
        Assert.NotNull(list.onValueChanged);
        Assert.Equal(Enumerable.Range(0, requests.Count), requests);
    }

    [Fact]
    public void A_fling_slows_down_to_rest_even_with_time_stopped()
    {
        var list = fixture.NewList();
        list.SetTotalCount(40);
        // With scaled time at a standstill, movement can come just from unscaled time.
        Time.TimeScale = 0;
        list.velocity = new Vector2(0, 1500);

        var positions = new List<float>();
        fixture.Host.StepUntil(() =>
        {
            // Sampling inside the condition records one position per check, from which the step
            // lengths are taken below.
            positions.Add(Scrolled(list));
            return list.velocity == Vector2.Zero;
        });

        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        Assert.True(positions[^1] > 500, $"moved to {positions[^1]}");
        // The first step is left out of the comparison, and 0.001 of slack absorbs float rounding.
        // The remaining steps may shrink or stay equal but not grow.
        Assert.True(steps.Skip(1).Zip(steps.Skip(2)).All(pair => pair.Second <= pair.First + 1e-3f), "each step is no longer than the one before");
        var rest = Scrolled(list);
        fixture.Host.Step(20);
        Assert.Equal(rest, Scrolled(list));
        Assert.True(list.itemTypeStart > 3);
    }

    [Fact]
    public void Content_pulled_past_its_start_springs_back_smoothly_even_with_time_stopped()
    {
        var list = fixture.NewList();
        list.SetTotalCount(40);
        Time.TimeScale = 0;
        // A negative y pulls the content beyond its start, where an elastic list has to bring it
        // back to 0.
        list.content!.AnchoredPosition = new Vector2(0, -120);

        var positions = new List<float>();
        Assert.True(fixture.Host.StepUntil(() =>
        {
            positions.Add(list.content.AnchoredPosition.Y);
            return MathF.Abs(list.content.AnchoredPosition.Y) < 0.01f;
        }, maxFrames: 120));
        Assert.True(positions.Zip(positions.Skip(1)).All(pair => pair.Second >= pair.First), "it never swings back out");
        // The 31st sample must lie within one unit of rest. Reading index 30 also means that the
        // return did not settle within 0.01 before that sample.
        Assert.InRange(positions[30], -1f, 0f);
    }

    [Fact]
    public void The_wheel_moves_the_content_by_its_sensitivity_per_notch()
    {
        var list = fixture.NewList();
        list.SetTotalCount(40);
        list.scrollSensitivity = 40;
        fixture.Mouse.MoveMouse(new Vector2(300, 300));
        // The pointer is placed over the list and a frame is run before the wheel turns, so the
        // notches have a target.
        fixture.Host.Step();

        fixture.Mouse.TurnWheel(-2);
        fixture.Host.Step();

        // Two notches of 40 make 80, and a negative turn moves the content towards later items.
        Assert.Equal(80f, list.content!.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(1f, 49.53f)]
    [InlineData(2f, 52.13f)]
    public void A_drag_past_the_edge_is_held_back_by_the_rubber_band(float rubberScale, float expected)
    {
        var list = fixture.NewList(view: 500);
        list.SetTotalCount(40);
        list.rubberScale = rubberScale;

        var pointer = new PointerEventData(0) { Position = new Vector2(300, 400) };
        list.OnBeginDrag(pointer);
        pointer.Position = new Vector2(300, 300);
        list.OnDrag(pointer);

        // The pointer moves 100 but the content follows by about half: 49.53 at scale 1 and 52.13
        // at scale 2, so doubling the scale adds no more than 2.6.
        Assert.Equal(-expected, list.content!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_real_drag_scrolls_the_list_and_later_items_are_bound()
    {
        var list = fixture.NewList();
        list.SetTotalCount(40);
        // Without inertia no glide is added after release, so the distance comes from the drag
        // alone.
        list.inertia = false;

        fixture.Drag(new Vector2(300, 150), new Vector2(300, 200), new Vector2(300, 260), new Vector2(300, 330), new Vector2(300, 400));

        // The pointer travels 250; asking for just over 150 leaves room for the part of the
        // movement spent before the drag is recognised.
        Assert.True(Scrolled(list) > 150, $"at {Scrolled(list)}");
        Assert.True(list.itemTypeEnd > 4);
    }

    [Fact]
    public void An_auto_hiding_scroll_bar_shows_only_when_the_items_overflow_and_moves_the_list()
    {
        var list = fixture.NewList();
        var barObject = ListFixture.Element("Bar", list.Transform, new Vector2(400, 0), new Vector2(20, 350));
        var bar = barObject.AddComponent<Scrollbar>();
        bar.HandleRect = ListFixture.Element("Handle", barObject.Transform, Vector2.Zero, new Vector2(20, 20)).RectTransform;
        bar.Direction = BarDirection.BottomToTop;
        list.verticalScrollbar = bar;
        list.verticalScrollbarVisibility = LoopScrollRect.ScrollbarVisibility.AutoHide;

        list.SetTotalCount(3);
        fixture.Host.Step();
        // Three items take 3 x 100 - 20 = 280, which fits in the view of 350, so there is nothing
        // to scroll.
        Assert.False(barObject.ActiveSelf);

        list.SetTotalCount(40, 1);
        fixture.Host.Step();
        Assert.True(barObject.ActiveSelf);
        // The handle shows the visible share of the content: 350 of 3980 is about 0.088.
        Assert.InRange(bar.Size, 0.08f, 0.1f);

        bar.Value = 0.5f;
        fixture.Host.Step();
        // Half of the 3630 that can be scrolled is 1815, which lies in row 18; the range allows
        // for rows kept before the view.
        Assert.InRange(list.itemTypeStart, 15, 20);
    }
}
