/*
 * Checks where a GridLayoutGroup puts its cells and what preferred size it reports, for different
 * corners, axes, constraints and paddings. Grid builds the same seven-cell grid for each test, the
 * test sets its options and forces a rebuild, and CellsOf turns the placed cells into a short
 * string of column and row digits in child order.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using static Gantry.Engine.Tests.UI.Layout.LayoutScene;

namespace Gantry.Engine.Tests.UI.Layout;

public class GridGroupTests
{
    // Seven 50 x 40 cells, spacing (10, 5), three columns: a cell at (column, row) sits at (60 column, 45 row).
    // Expected: the (column, row) of cells 0 to 6.
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, "00 10 20 01 11 21 02")]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, "20 10 00 21 11 01 22")]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, "02 12 22 01 11 21 00")]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, "22 12 02 21 11 01 20")]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, "00 01 02 10 11 12 20")]
    public void Seven_cells_in_three_columns_fill_from_the_start_corner_along_the_start_axis(GridCorner corner, GridAxis axis, string expected)
    {
        using var ui = new UIFixture();
        var (rect, grid) = Grid(ui);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        Assert.Equal(expected, CellsOf(rect));
        // Seven cells in three columns need three rows: 3 * 50 + 2 * 10 = 170 wide and 3 * 40 + 2
        // * 5 = 130 high. Neither depends on corner or axis.
        Assert.Equal((170f, 130f), (grid.PreferredWidth, grid.PreferredHeight));
    }

    [Fact]
    public void A_fixed_row_count_sets_the_number_of_rows()
    {
        using var ui = new UIFixture();
        var (rect, grid) = Grid(ui);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        // Two rows for seven cells make four columns, the last one with a single cell. The
        // preferred size follows as 4 * 50 + 3 * 10 = 230 by 2 * 40 + 5 = 85.
        Assert.Equal("00 10 20 30 01 11 21", CellsOf(rect));
        Assert.Equal((230f, 85f), (grid.PreferredWidth, grid.PreferredHeight));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_constraint_count_of_zero_or_less_lays_out_as_many_cells_as_fit_with_a_warning(int count)
    {
        using var ui = new UIFixture();
        // The capture starts before the grid is set up, so the warning is caught whether it comes
        // from the setter or from the rebuild.
        using var log = EngineLog.Capture();
        var (rect, grid) = Grid(ui);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = count;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        // 300 wide: five 50-wide cells with 10 between them fit in a line.
        Assert.Equal("00 10 20 30 40 01 11", CellsOf(rect));
        Assert.Contains(log.Warnings, w => w.Message.Contains($"constraint count {count}") && w.Message.Contains("Canvas/Grid"));
    }

    [Fact]
    public void Cells_are_aligned_as_a_block_inside_the_padding()
    {
        using var ui = new UIFixture();
        var (rect, grid) = Grid(ui);
        grid.Padding = new RectOffset(10, 20, 30, 40);
        grid.ChildAlignment = Engine.Fonts.TextAnchor.LowerRight;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        // The 170 x 130 block ends 20 from the right and 40 from the bottom of the 300 x 300 grid.
        Assert.Equal((110f, 130f, 50f, 40f), Placed((RectTransform)rect.GetChild(0), rect));
    }

    /// <summary>
    /// Cells are created at 1 x 1, so a size of 50 x 40 can only come from the group. The caller
    /// must rebuild before reading positions.
    /// </summary>
    private static (RectTransform Rect, GridLayoutGroup Grid) Grid(UIFixture ui)
    {
        var rect = Box("Grid", ui.Canvas.Transform, 300, 300);
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        for (var i = 0; i < 7; i++) Box("Cell" + i, rect, 1, 1);
        return (rect, grid);
    }

    /// <summary>
    /// Divides each position by the cell pitch, 50 + 10 across and 40 + 5 down, so a cell at (120,
    /// 45) reads "21". The division is in floating point, so a cell off the grid gives a fraction
    /// and fails the comparison. It works only without padding or an alignment offset, and checks
    /// each cell's size on the way.
    /// </summary>
    private static string CellsOf(RectTransform grid) =>
        string.Join(" ", grid.Children.Select(child =>
        {
            var (left, top, width, height) = Placed((RectTransform)child, grid);
            Assert.Equal((50f, 40f), (width, height));
            return $"{left / 60}{top / 45}";
        }));
}
