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
            var cell = new SceneObject("CellPrefab", withRect: true);
            cell.RectTransform!.SizeDelta = new Vector2(90, 120);
            cell.SetActive(false);
            a.Parameters.CellPrefab = cell.RectTransform;
            a.Parameters.CellSpacing = 10;
            a.Parameters.Spacing = 10;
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
        Assert.Equal(Enumerable.Range(0, 10), bound.Order());
        var last = grid.Adapter.GetItemViewsHolder(2)!;
        Assert.Equal(2, last.NumActiveCells);
        Assert.Equal([true, true, false, false], last.ContainingCellViewsHolders.Select(c => c.Root.SceneObject.ActiveSelf));
        Assert.Same(last.ContainingCellViewsHolders[1], grid.Adapter.GetCellViewsHolderIfVisible(9));
        Assert.Same(last.ContainingCellViewsHolders[1], grid.Adapter.GetCellViewsHolder(9));
        Assert.Null(grid.Adapter.GetCellViewsHolderIfVisible(10));
        Assert.Same(grid.Adapter.GetItemViewsHolder(0)!.ContainingCellViewsHolders[0].Root, grid.Adapter.FirstVisibleCellView);
        // Rows are a cell high and a spacing apart; cells sit side by side inside a row.
        var rows = Enumerable.Range(0, 3).Select(n => RecordingListAdapter.OnScreen(grid.Adapter.GetItemViewsHolder(n)!, horizontal: false).Start);
        Assert.Equal([0f, 130f, 260f], rows);
        var xs = grid.Adapter.GetItemViewsHolder(0)!.ContainingCellViewsHolders.Select(c => c.Root.AnchoredPosition.X - c.Root.Rect.Width * c.Root.Pivot.X);
        Assert.Equal([0f, 100f, 200f, 300f], xs);
    }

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

        Assert.Equal(2, grid.Adapter.ItemsCount);
        Assert.Equal(7, grid.Adapter.VisibleCellsCount);
        Assert.Equal(3, grid.Adapter.GetItemViewsHolder(1)!.NumActiveCells);
    }

    [Fact]
    public void A_rebuilt_group_template_takes_a_new_cell_alignment_and_count()
    {
        using var grid = Grid(p => p.MaxCellsPerGroup = 3);
        grid.Adapter.ResetItems(5);
        Assert.Equal(2, grid.Adapter.ItemsCount);

        grid.Adapter.Parameters.MaxCellsPerGroup = 0;
        grid.Adapter.Parameters.CellAlignment = TextAnchor.MiddleCenter;
        grid.Adapter.RequestGroupPrefabRebuild();
        grid.UI.Host.Step(2);

        Assert.Equal(4, grid.Adapter.CellsPerGroup);
        Assert.Equal(2, grid.Adapter.ItemsCount);
        var row = grid.Adapter.GetItemViewsHolder(1)!;
        Assert.Equal(4, row.ContainingCellViewsHolders.Length);
        Assert.Equal(TextAnchor.MiddleCenter, row.Root.SceneObject.GetComponent<LayoutGroup>()!.ChildAlignment);
    }
}
