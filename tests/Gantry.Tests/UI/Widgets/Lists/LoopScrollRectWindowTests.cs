/*
 * Checks which items the looping list has bound, as a half-open window of indexes from 0, and what
 * becomes of the cells that leave it. Tests change the count, jump, refill, insert, delete or
 * scroll, then compare the window with the fixture's records: Binds holds the indexes asked for in
 * order, and Created the cells made. Binds is cleared after the first fill where just later
 * requests matter. Comparing Created with the items bound shows whether cells were reused. The
 * last tests make requests from inside a bind, which have to wait for the running pass, so they
 * step a frame before checking.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI.Widgets.Lists;

/// <summary>The item window of the looping list: which items are bound after fills, jumps, refills and long scrolls, and how rows come and go.</summary>
public sealed class LoopScrollRectWindowTests : IDisposable
{
    private readonly ListFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The end is exclusive, as in the window pairs: Range(20, 24) gives 20, 21, 22 and 23.
    /// </summary>
    private static IEnumerable<int> Range(int start, int end) => Enumerable.Range(start, end - start);

    [Fact]
    public void Fills_jumps_and_a_refill_in_place_bind_the_items_one_screen_needs()
    {
        // Cells of 80 with 20 between them in a view of 350: four cells make a screen.
        var list = fixture.NewList();
        // Jumps work out positions from this size and are refused while it is 0.
        list.cellItemSize = 80;

        list.SetTotalCount(40);
        Assert.Equal((0, 4), ListFixture.Window(list));
        Assert.Equal(Range(0, 4), fixture.Binds);

        fixture.Binds.Clear();
        Assert.True(list.JumpToCell(20));
        Assert.Equal((20, 24), ListFixture.Window(list));
        Assert.Equal(Range(20, 24), fixture.Binds);
        Assert.Equal(0f, list.content!.AnchoredPosition.Y);

        // Item 38 lies in the last screen: the list fills from 36 and moves up so that item 39 ends at the view's end.
        Assert.True(list.JumpToCell(38));
        Assert.Equal((36, 40), ListFixture.Window(list));
        // Three and a half rows fit in the view, so half a row of the four is hidden; less the
        // spacing after the last cell, that is 50 - 20 = 30. Put differently, 380 of cells in a
        // view of 350.
        Assert.Equal(100 * (1 - 0.5f) - 20, list.content.AnchoredPosition.Y, 3);
        fixture.Host.Step();
        // The offset must survive a frame, which shows that it is a resting position and not one
        // the list springs back from.
        Assert.Equal(30f, list.content.AnchoredPosition.Y, 3);

        // Ten items are left: the window runs past them and is pulled back to the last screen.
        fixture.Binds.Clear();
        list.SetTotalCountOriPos(10, true);
        Assert.Equal((6, 10), ListFixture.Window(list));
        Assert.Equal(Range(6, 10), fixture.Binds);
        // The jumps and the refill went through three windows with the same four cells, so nothing
        // new was made after the first fill.
        Assert.Equal(4, fixture.Created.Count);
    }

    [Fact]
    public void Scrolling_to_the_end_and_back_binds_each_arriving_item_once_and_destroys_no_cell()
    {
        var list = fixture.NewList();
        list.SetTotalCount(40);
        fixture.Binds.Clear();

        // 40 items of 100 less the last spacing, less the view: 3 630 to the end, 30 a frame.
        Scroll(list, 30, frames: 121);
        Assert.Equal(Range(4, 40), fixture.Binds);
        Assert.Equal(40, list.itemTypeEnd);
        // Rows leave the start with some delay, so the first bound row at the end is read here
        // instead of assumed; the way back must bind exactly the rows before it.
        var startAtEnd = list.itemTypeStart;

        fixture.Binds.Clear();
        Scroll(list, -30, frames: 121);
        Assert.Equal(0, list.itemTypeStart);
        // On the way back rows are added at the start, so the indexes arrive in falling order down
        // to 0.
        Assert.Equal(Enumerable.Range(0, startAtEnd).Reverse(), fixture.Binds);
        Assert.InRange(fixture.Created.Count, 4, 8);
        Assert.All(fixture.Created, cell => Assert.True(EngineObject.IsAlive(cell)));
    }

    private void Scroll(LoopScrollRect list, float step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // A step of 30 is less than a row of 100, so at most one row becomes due in a frame
            // and the order of binds stays clear.
            list.content!.AnchoredPosition += new Vector2(0, step);
            fixture.Host.Step();
        }
    }

    [Fact]
    public void A_grid_of_four_columns_adds_and_removes_whole_rows()
    {
        var list = fixture.NewList(columns: 4);
        // In four columns, 42 items make ten full rows and a last one of two, so the window's end
        // can be a multiple of 4 or 42 itself.
        list.SetTotalCount(42);
        Assert.Equal((0, 16), ListFixture.Window(list));

        var windows = new List<(int Start, int End)>();
        for (var frame = 0; frame < 20; frame++)
        {
            // Twenty frames of 40 move 800, while 11 rows less the last spacing and the view leave
            // 1100 - 20 - 350 = 730, so the end is reached.
            list.content!.AnchoredPosition += new Vector2(0, 40);
            fixture.Host.Step();
            windows.Add(ListFixture.Window(list));
        }

        Assert.All(windows, window => Assert.True(window.Start % 4 == 0 && (window.End % 4 == 0 || window.End == 42), $"window {window}"));
        Assert.Equal(42, windows[^1].End);
        Assert.Equal(windows[^1].End - windows[^1].Start, list.content!.ChildCount);
    }

    [Fact]
    public void A_horizontal_list_refilled_in_place_counts_its_scroll_along_x()
    {
        var list = fixture.NewList(vertical: false);
        list.SetTotalCount(40);
        Assert.Equal((0, 4), ListFixture.Window(list));

        // Scrolled 150 to the left, four cells leave 250 of the view to fill.
        list.content!.AnchoredPosition = new Vector2(-150, 0);
        list.SetTotalCountOriPos(40, true);

        // A horizontal list moves on towards negative x, unlike the positive y of a vertical one.
        // The 150 scrolled off and the view of 350 together take five cells of 100.
        Assert.Equal((0, 5), ListFixture.Window(list));
    }

    // Cells of 100 (80 and 20 between them) in a view of 350, the content drawn at a scale: a cell
    // covers 100 x scale of the view. Filled from item 30, then refilled in place for ten items: the
    // window starts one screen (and one cell) before the end.
    [Theory]
    [InlineData(0.5f, 2, 9)]
    [InlineData(1f, 6, 10)]
    [InlineData(2f, 8, 10)]
    public void A_refill_in_place_pulls_a_scaled_window_back_by_the_screen_the_view_shows(float scale, int start, int end)
    {
        var list = fixture.NewList();
        list.content!.LocalScale = new Vector3(scale, scale, 1);
        // The start item counts from 1 here, so 31 puts the window at index 30, well past the ten
        // items that remain after the refill.
        list.SetTotalCount(40, 31);

        list.SetTotalCountOriPos(10, true);

        // At scale 0.5 a cell covers 50, so seven fill the view; one more is stepped back, 10 - 7
        // - 1 = 2, and seven cells from there end at 9. At scale 2 a cell covers 200, one whole
        // cell fits, and 10 - 1 - 1 = 8.
        Assert.Equal((start, end), ListFixture.Window(list));
    }

    [Theory]
    [InlineData(0.5f, 100f, 9)]
    [InlineData(1f, 100f, 5)]
    [InlineData(2f, 150f, 3)]
    public void A_refill_in_place_fills_the_part_of_a_scaled_view_the_scrolled_content_left_empty(float scale, float scrolled, int end)
    {
        var list = fixture.NewList();
        list.content!.LocalScale = new Vector3(scale, scale, 1);
        list.SetTotalCount(40);
        list.content.AnchoredPosition = new Vector2(0, scrolled);

        list.SetTotalCountOriPos(40, true);

        // The end is the view plus the scrolled part, divided by a cell's scaled size and rounded
        // up: 450 / 50 = 9, 450 / 100 gives 5, and 500 / 200 gives 3.
        Assert.Equal((0, end), ListFixture.Window(list));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clamped_list_scrolled_on_by_wheel_or_drag_reaches_its_last_item_and_stops_at_its_end(bool byWheel)
    {
        var list = fixture.NewList();
        list.movementType = LoopScrollRect.MovementType.Clamped;
        list.inertia = false;
        list.scrollSensitivity = 40;
        list.SetTotalCount(12);

        // Forty notches of 40 ask for 1600, nearly twice the distance to the end, so the list has
        // to stop by its own clamping. Inertia is off so that no glide blurs the result.
        for (var turn = 0; turn < 40; turn++)
        {
            if (byWheel)
            {
                fixture.Mouse.MoveMouse(new Vector2(300, 300));
                fixture.Mouse.TurnWheel(-1);
                fixture.Host.Step();
            }
            else
            {
                fixture.Drag(new Vector2(300, 150), new Vector2(300, 200), new Vector2(300, 260));
            }
        }

        // 12 items of 100 less the last spacing, less the view of 350: 830 to the end.
        Assert.Equal(12, list.itemTypeEnd);
        // The rows already taken off the start are subtracted from the total, so the check holds
        // whichever row is first.
        Assert.Equal(830f - 100 * list.itemTypeStart, list.content!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Inserting_and_deleting_items_keep_the_cells_in_order_and_the_count_right()
    {
        var list = fixture.NewList();
        list.SetTotalCount(40);
        // The cells are remembered by object before the changes, so the checks below can tell a
        // moved cell from one that was bound anew.
        var cells = Enumerable.Range(0, 4).Select(i => list.content!.GetChild(i).SceneObject).ToList();
        fixture.Binds.Clear();

        list.AddItem(3);
        Assert.Equal(41, list.TotalCount);
        // AddItem counts from 1 and the bind from 0, so item 3 is index 2. The cells around it
        // keep their items and are not bound again.
        Assert.Equal([2], fixture.Binds);
        Assert.DoesNotContain(list.content!.GetChild(2).SceneObject, cells);
        Assert.Same(cells[1], list.content.GetChild(1).SceneObject);
        // The cell formerly at place 2 is pushed back by one and not replaced.
        Assert.Same(cells[2], list.content.GetChild(3).SceneObject);

        list.DelItem(2);
        Assert.Equal(40, list.TotalCount);
        Assert.Same(cells[2], list.content.GetChild(2).SceneObject);
        // Item 2 is the cell at place 1; it is switched off, and the cells after it close the gap.
        Assert.False(cells[1].ActiveSelf);

        // With 40 items, 41 is one past the last and 0 is before the first, as items count from 1.
        // Both are refused with an error and leave the count alone.
        list.DelItem(41);
        list.DelItem(0);
        Assert.Equal(40, list.TotalCount);
        Assert.Equal(2, fixture.Log.Errors.Count(e => e.Message.Contains("no item")));
    }

    [Fact]
    public void A_cell_lua_does_not_make_stops_the_fill_with_an_error_and_the_last_cell_is_not_taken_again()
    {
        var list = fixture.NewList();
        list.SetTotalCount(40);
        fixture.MakesCells = false;

        // Scrolled by 60, the four cells end at 380 - 60 = 320, short of the view's 350, so item 4
        // is needed and cannot be made.
        list.content!.AnchoredPosition = new Vector2(0, 60);
        fixture.Host.Step(3);

        Assert.Equal((0, 4), ListFixture.Window(list));
        Assert.Equal(4, list.content.Children.Select(c => c.SceneObject).Distinct().Count());
        // Three frames pass with the gap still open, yet the error is logged once and not again in
        // each frame.
        Assert.Single(fixture.Log.Errors, e => e.Message.Contains("no cell was created for item 4"));

        fixture.MakesCells = true;
        list.RefillCells(0);
        fixture.Host.Step();
        // Once cells can be made again a refill recovers the list. It starts over from item 0
        // without the scroll of 60, so four cells are enough.
        Assert.Equal((0, 4), ListFixture.Window(list));
    }

    [Fact]
    public void A_list_filled_from_its_end_binds_the_last_items_first_in_order()
    {
        var list = fixture.NewList();
        list.reverseDirection = true;

        list.SetTotalCount(40, 1);

        Assert.Equal((36, 40), ListFixture.Window(list));
        // In this direction the start item counts from the end, so 1 means item 39 and the fill
        // works backwards from there.
        Assert.Equal([39, 38, 37, 36], fixture.Binds);
        // The children still stand in item order: the cell made first belongs to item 39 and is
        // the last child.
        Assert.Equal(Range(0, 4).Select(i => fixture.Created[3 - i]), list.content!.Children.Select(c => c.SceneObject));
    }

    [Fact]
    public void A_negative_count_is_refused_with_an_error_and_changes_nothing()
    {
        var list = fixture.NewList();
        list.SetTotalCount(5);

        list.SetTotalCount(-3);
        list.SetTotalCountAndRefillCells(-1);
        list.TotalCount = -2;

        Assert.Equal(5, list.TotalCount);
        Assert.Equal((0, 4), ListFixture.Window(list));
        // Each of the three ways to set a count refuses a negative one with its own error, and the
        // five items with their window stay as they were.
        Assert.Equal(3, fixture.Log.Errors.Count(e => e.Message.Contains("is refused")));
    }

    [Fact]
    public void A_refill_asked_for_while_the_list_is_hidden_waits_until_it_shows()
    {
        var list = fixture.NewList();
        list.SceneObject.SetActive(false);

        // The start counts from 0 here, unlike in SetTotalCount, so 10 gives a window from 10.
        // With ignoreInactive false the request is kept while the list is hidden.
        list.SetTotalCountAndRefillCells(40, 10, ignoreInactive: false);
        fixture.Host.Step(2);
        Assert.Empty(fixture.Binds);

        list.SceneObject.SetActive(true);
        fixture.Host.Step();
        Assert.Equal((10, 14), ListFixture.Window(list));
    }

    [Fact]
    public void Cells_back_in_the_pool_are_rebound_and_clearing_the_pool_destroys_them()
    {
        var list = fixture.NewList();
        list.SetTotalCount(40);
        // Two items need two of the four cells; the other two are switched off and parked under
        // PoolRoot for later use.
        list.SetTotalCountOriPos(2, true);
        var pooled = fixture.Created.Where(cell => !cell.ActiveSelf).ToList();
        Assert.Equal(2, pooled.Count);
        Assert.All(pooled, cell => Assert.Equal("PoolRoot", cell.Transform.Parent!.Name));

        list.ClearPool();
        // The cells are checked after a frame, by which time their destruction has taken effect.
        fixture.Host.Step();
        Assert.All(pooled, cell => Assert.False(EngineObject.IsAlive(cell)));
        list.SetTotalCount(40, 1);
        // The two cells still shown are used again and two new ones replace those destroyed: 4 + 2
        // = 6. Had the pool survived, the count would have stayed at 4.
        Assert.Equal(6, fixture.Created.Count);
    }

    /// <summary>What the bind of item 1 asks of its own list, and the window and count that leaves once the frame is over.</summary>
    public static TheoryData<string, int, int, int> RequestsDuringABind => new()
    {
        { "count 1", 0, 1, 1 },
        { "count 0", 0, 0, 0 },
        { "count 1 in place", 0, 1, 1 },
        { "refill from 20", 20, 24, 40 },
        { "delete 1", 0, 4, 39 },
    };

    /// <summary>
    /// Actions are looked up by the names in the theory data above, which keeps that data to plain
    /// values. A name missing here would fail with a key error inside the bind.
    /// </summary>
    private static readonly Dictionary<string, Action<LoopScrollRect>> Requests = new()
    {
        ["count 1"] = list => list.SetTotalCount(1),
        ["count 0"] = list => list.SetTotalCount(0),
        ["count 1 in place"] = list => list.SetTotalCountOriPos(1, true),
        ["refill from 20"] = list => list.RefillCells(20),
        ["delete 1"] = list => list.DelItem(1),
    };

    [Theory]
    [MemberData(nameof(RequestsDuringABind))]
    public void A_fill_or_count_change_asked_while_a_cell_binds_waits_for_the_pass_and_leaves_no_cell_past_the_items(string request, int start, int end, int total)
    {
        var list = fixture.NewList();
        var asked = false;
        list.onCellChanged.AddListener((index, _) =>
        {
            if (index != 1 || asked) return;
            // The mark is set before the request goes out, because the refill it causes binds item
            // 1 again and would otherwise ask anew each time.
            asked = true;
            Requests[request](list);
        });

        list.SetTotalCount(40);
        // The request is held back while the pass is running; this frame gives it the chance to be
        // carried out.
        fixture.Host.Step();

        Assert.Equal((start, end), ListFixture.Window(list));
        Assert.Equal(total, list.TotalCount);
        // As many children as items in the window means that no cell of the interrupted pass is
        // left behind.
        Assert.Equal(end - start, list.content!.ChildCount);
        Assert.Empty(fixture.Log.Errors);
    }

    [Fact]
    public void A_bind_that_sets_the_count_every_time_makes_one_refill_a_frame()
    {
        var list = fixture.NewList();
        // Every bind asks for a refill, and a refill binds again, so running the request at once
        // would never end. The four requests of a pass must merge into one refill in the next
        // frame.
        list.onCellChanged.AddListener((_, _) => list.SetTotalCountOriPos(40, true));

        list.SetTotalCount(40);
        fixture.Binds.Clear();
        fixture.Host.Step(3);

        // Each frame's refill binds the window's four cells again, and nothing more.
        Assert.Equal(3 * 4, fixture.Binds.Count);
        Assert.Equal((0, 4), ListFixture.Window(list));
    }
}
