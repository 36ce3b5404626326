/*
 * Exercises the grid adapter, in which the list's items are rows (groups) and each row holds
 * several cells. Every test builds a fresh fixture through Grid, changes the cell count through
 * the adapter, then compares cell figures (CellsCount, VisibleCellsCount, the CellBound event)
 * with row figures (ItemsCount, GetItemViewsHolder). ResetItems, InsertItems and RemoveItems take
 * cell indices and counts here, not row ones, so a maintainer must keep the two units apart.
 */
using Gantry.Engine.Core;
using System.Numerics;
using Gantry.Engine.Fonts;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.Engine.Tests.UI.ScrollList;

public class GridAdapterTests
{
    private static ListFixture<TemplateGridAdapter> Grid(Action<GridParams>? setUp = null)
    {
        return new ListFixture<TemplateGridAdapter>(static a => a.Parameters, a =>
        {
            // The template is 90 x 120 and switched off, so that only the copies made from it
            // show. With a spacing of 10 in the 400 wide view, four cells fit a row: 4 × 90 + 3 ×
            // 10 = 390.
            var cell = new SceneObject("CellPrefab", withRect: true);
            cell.RectTransform!.SizeDelta = new Vector2(90, 120);
            cell.SetActive(false);
            a.Parameters.CellPrefab = cell.RectTransform;
            a.Parameters.CellSpacing = 10;
            a.Parameters.Spacing = 10;
            // Runs last, so a test can override any of the values set above before the fixture's
            // first step.
            setUp?.Invoke(a.Parameters);
        });
    }

    [Fact]
    public void Ten_cells_four_to_a_row_make_three_groups_the_last_with_two_cells_on()
    {
        using var grid = Grid();
        var bound = new List<int>();
        grid.Adapter.CellBound += (index, _) => bound.Add(index);

        grid.Adapter.ResetItems(10);

        Assert.Equal(4, grid.Adapter.CellsPerGroup);
        Assert.Equal(3, grid.Adapter.ItemsCount);
        Assert.Equal(3, grid.Adapter.VisibleItemsCount);
        Assert.Equal(10, grid.Adapter.VisibleCellsCount);
        // The bound indices are sorted first, so the order of binding is free, but a cell bound
        // twice or missed would fail.
        Assert.Equal(Enumerable.Range(0, 10), bound.Order());
        var last = grid.Adapter.GetItemViewsHolder(2)!;
        // Rows take 4, 4 and 2 cells. The last row still owns four cell holders, and the two spare
        // ones are switched off rather than removed.
        Assert.Equal(2, last.NumActiveCells);
        Assert.Equal([true, true, false, false], last.ContainingCellViewsHolders.Select(c => c.Root.SceneObject.ActiveSelf));
        Assert.Same(last.ContainingCellViewsHolders[1], grid.Adapter.GetCellViewsHolderIfVisible(9));
        Assert.Same(last.ContainingCellViewsHolders[1], grid.Adapter.GetCellViewsHolder(9));
        Assert.Null(grid.Adapter.GetCellViewsHolderIfVisible(10));
        Assert.Same(grid.Adapter.GetItemViewsHolder(0)!.ContainingCellViewsHolders[0].Root, grid.Adapter.FirstVisibleCellView);
        // Rows are a cell high and a spacing apart; cells sit side by side inside a row.
        var rows = Enumerable.Range(0, 3).Select(n => RecordingListAdapter.OnScreen(grid.Adapter.GetItemViewsHolder(n)!, horizontal: false).Start);
        // The row pitch is the cell height plus the spacing, 120 + 10. The third row ends at 380,
        // well inside the 600 high view, so all rows are visible.
        Assert.Equal([0f, 130f, 260f], rows);
        // Subtracting width × pivot turns the anchored position into the cell's left edge,
        // whatever pivot the cell has.
        var xs = grid.Adapter.GetItemViewsHolder(0)!.ContainingCellViewsHolders.Select(c => c.Root.AnchoredPosition.X - c.Root.Rect.Width * c.Root.Pivot.X);
        Assert.Equal([0f, 100f, 200f, 300f], xs);
    }

    /// <summary>
    /// The insert case reports 10 + 2147483647 = 2147483657, which is past the int range, so the
    /// sum must be made in a wider type to be reported without wrapping round.
    /// </summary>
    [Theory]
    [InlineData("ResetItems: 2147483647 cells are more than", "reset")]
    [InlineData("InsertItems: 2147483657 cells are more than", "insert")]
    [InlineData("RemoveItems: 2147483647 cells from 3 run past", "remove")]
    public void Huge_cell_counts_are_refused_with_an_error_and_change_nothing(string error, string change)
    {
        using var grid = Grid();
        grid.Adapter.ResetItems(10);
        using var log = EngineLog.Capture();

        switch (change)
        {
            case "reset": grid.Adapter.ResetItems(int.MaxValue); break;
            case "insert": grid.Adapter.InsertItems(3, int.MaxValue); break;
            default: grid.Adapter.RemoveItems(3, int.MaxValue); break;
        }

        Assert.StartsWith(error, Assert.Single(log.Errors).Message);
        Assert.Equal((10, 3), (grid.Adapter.CellsCount, grid.Adapter.ItemsCount));
    }

    [Fact]
    public void Shrinking_the_grid_switches_off_the_cells_past_its_end()
    {
        using var grid = Grid();
        grid.Adapter.ResetItems(10);
        grid.Adapter.RemoveItems(4, 3);

        // Ten cells less three leave seven, in rows of 4 and 3. The third row goes, and the second
        // keeps its four holders with one switched off.
        Assert.Equal(2, grid.Adapter.ItemsCount);
        Assert.Equal(7, grid.Adapter.VisibleCellsCount);
        Assert.Equal(3, grid.Adapter.GetItemViewsHolder(1)!.NumActiveCells);
    }

    // Ten cells four to a row; each change binds only the cells whose slot now shows another item.
    [Theory]
    [InlineData("insert", 5, 2, 12, new[] { 5, 6, 7, 8, 9, 10, 11 })]
    [InlineData("insert", 10, 3, 13, new[] { 10, 11, 12 })]
    [InlineData("insert", 0, 1, 11, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData("remove", 1, 3, 7, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData("remove", 8, 2, 8, new int[0])]
    public void Inserting_or_removing_cells_keeps_the_cells_before_them_bound_and_binds_only_those_that_moved(string change, int index, int count, int cellsAfter, int[] rebound)
    {
        using var grid = Grid();
        var bound = new List<int>();
        grid.Adapter.CellBound += (cell, _) => bound.Add(cell);
        grid.Adapter.ResetItems(10);
        // Takes the holders of the cells before the change, limited to those that still exist
        // after it. They are compared below to show that the same holders stay in place.
        var cellsBefore = Enumerable.Range(0, Math.Min(index, cellsAfter)).Select(n => grid.Adapter.GetCellViewsHolderIfVisible(n)).ToList();
        // Drops the binds of the initial reset, so that only those caused by the change are
        // counted.
        bound.Clear();

        if (change == "insert") grid.Adapter.InsertItems(index, count);
        else grid.Adapter.RemoveItems(index, count);

        // Inserting 2 at 5 leaves slots 0 to 4 alone and binds 5 to 11. Removing the last two
        // cells moves nothing, so nothing is bound.
        Assert.Equal(rebound, bound.Order());
        Assert.Equal(cellsAfter, grid.Adapter.CellsCount);
        // Adding 3 before dividing by 4 rounds up to whole rows: 13 cells give 16 / 4 = 4.
        Assert.Equal((cellsAfter + 3) / 4, grid.Adapter.ItemsCount);
        Assert.Equal(cellsAfter, grid.Adapter.VisibleCellsCount);
        Assert.Equal(cellsBefore, Enumerable.Range(0, cellsBefore.Count).Select(n => grid.Adapter.GetCellViewsHolderIfVisible(n)));
        Assert.All(Enumerable.Range(0, cellsAfter), n => Assert.Equal(n, grid.Adapter.GetCellViewsHolderIfVisible(n)!.ItemIndex));
        // One more frame must not bind anything again, so the change is complete when the call
        // returns.
        grid.UI.Host.Step();
        Assert.Equal(rebound, bound.Order());
    }

    [Fact]
    public void A_cell_change_asked_while_a_cell_binds_runs_after_that_pass()
    {
        using var grid = Grid();
        var inserted = false;
        grid.Adapter.CellBound += (cell, _) =>
        {
            // Cell 3 is bound again after the insert, so without the flag the hook would insert
            // without end.
            if (cell != 3 || inserted) return;
            inserted = true;
            grid.Adapter.InsertItems(0, 2);
        };

        grid.Adapter.ResetItems(6);

        // The six cells of the reset and the two inserted by the hook are all there once
        // ResetItems returns, without a frame being stepped.
        Assert.Equal((8, 8), (grid.Adapter.CellsCount, grid.Adapter.VisibleCellsCount));
        Assert.All(Enumerable.Range(0, 8), n => Assert.Equal(n, grid.Adapter.GetCellViewsHolderIfVisible(n)!.ItemIndex));
    }

    [Fact]
    public void A_rebuilt_group_template_takes_a_new_cell_alignment_and_count()
    {
        using var grid = Grid(p => p.MaxCellsPerGroup = 3);
        grid.Adapter.ResetItems(5);
        Assert.Equal(2, grid.Adapter.ItemsCount);

        // With 0 the row takes as many cells as fit the width, which is four here.
        grid.Adapter.Parameters.MaxCellsPerGroup = 0;
        grid.Adapter.Parameters.CellAlignment = TextAnchor.MiddleCenter;
        grid.Adapter.RequestGroupPrefabRebuild();
        grid.UI.Host.Step(2);

        Assert.Equal(4, grid.Adapter.CellsPerGroup);
        // Five cells make two rows at three a row and at four, so this count alone would not show
        // the rebuild; the cells per group and the holder array do.
        Assert.Equal(2, grid.Adapter.ItemsCount);
        var row = grid.Adapter.GetItemViewsHolder(1)!;
        Assert.Equal(4, row.ContainingCellViewsHolders.Length);
        Assert.Equal(TextAnchor.MiddleCenter, row.Root.SceneObject.GetComponent<LayoutGroup>()!.ChildAlignment);
    }
}
