/*
 * Drives an OSALGridView of Lua cells, three to a row, through the window's controller and checks
 * its layout settings and cell rebuilding. Most tests go through StartedGrid, which applies the
 * settings before the step that starts the grid, and then ask for their items. The viewport test
 * builds its own grid, because it needs another height and an image on the content before the
 * start.
 */
using Gantry.Engine.Fonts;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.Tests.UI.Widgets.Adapters;

/// <summary>The grid of Lua cells: fill lines, single-line and max-space centring, the auto-sized viewport and the rebuild test.</summary>
public sealed class GridTests : IDisposable
{
    private readonly AdapterFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Runs setUp between creating the grid and the step that starts it, so the start already sees
    /// the settings. No items are asked for here; a test that needs cells resets the count itself.
    /// </summary>
    private OSALGridView StartedGrid(Action<OSALGridParams> setUp, float height = 350)
    {
        var grid = fixture.NewGrid(height);
        setUp(grid.Parameters);
        fixture.Window.Run("w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)");
        fixture.Step();
        return grid;
    }

    /// <summary>
    /// With three cells to a row, 7 items need three rows and become 9 cells; 2 items need one row,
    /// but a minimum of two makes 6. Without filling, 7 stays 7.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 2, 6)]
    [InlineData(true, 2, 5, 6)]
    [InlineData(true, 2, 7, 9)]
    [InlineData(true, 0, 4, 6)]
    [InlineData(false, 0, 7, 7)]
    public void Fill_lines_pad_a_reset_to_whole_rows_and_a_minimum_of_rows(bool isFillLine, int minFillLine, int count, int cells)
    {
        var grid = StartedGrid(parameters =>
        {
            parameters.isFillLine = isFillLine;
            parameters.minFillLine = minFillLine;
        });
        fixture.Window.Run($"w.controller:OSALResetItems(list, {count})");

        Assert.Equal(3, grid.CellsPerGroup);
        Assert.Equal(cells, grid.CellsCount);
        Assert.Equal(Math.Min(cells, 9), grid.GetVisibleCount());
        // Padding cells are bound like real ones: a reset to 7 that is padded to 9 also calls the
        // update function with 9, a number beyond the items asked for.
        Assert.Contains($"update {cells}", fixture.Calls());
    }

    [Theory]
    [InlineData(1, TextAnchor.MiddleCenter)]
    [InlineData(3, TextAnchor.MiddleCenter)]
    [InlineData(4, TextAnchor.MiddleLeft)]
    public void Single_line_centring_centres_a_row_only_while_every_item_fits_in_it(int count, TextAnchor alignment)
    {
        var grid = StartedGrid(parameters => parameters.SingleLineCenter = true);
        fixture.Window.Run($"w.controller:OSALResetItems(list, {count})");

        Assert.Equal(alignment, grid.Parameters.CellAlignment);
        // The alignment must reach the row's own layout group as well as the parameters, since the
        // layout group is what places the cells.
        Assert.Equal(alignment, grid.GetItemViewsHolder(0)!.Root.SceneObject.GetComponent<LayoutGroup>()!.ChildAlignment);
    }

    [Theory]
    // Three cells of 120 in 400 leave 40: a spread of 20 between them.
    [InlineData(15f, 15f, 5)]
    [InlineData(25f, 20f, 0)]
    public void Max_space_centring_spreads_the_cells_up_to_the_cap_and_pads_the_rest(float maxSpace, float spacing, int sidePadding)
    {
        var grid = StartedGrid(parameters =>
        {
            parameters.MaxSpaceCenter = true;
            parameters.maxSpace = maxSpace;
        });

        // No items were asked for, so the start alone works these out. A cap of 15 uses 30 of the
        // 40 left over and puts 5 on each side; a cap of 25 is above the even spread of 20, so
        // nothing is left to pad.
        Assert.Equal(spacing, grid.Parameters.CellSpacing);
        Assert.Equal(sidePadding, grid.Parameters.GroupPadding.Left);
        Assert.Equal(sidePadding, grid.Parameters.GroupPadding.Right);
    }

    [Theory]
    // Rows are 80 and 10 apart: three make 260, two 170.
    [InlineData(9, 250f, true)]
    [InlineData(6, 170f, false)]
    public void An_auto_sized_viewport_follows_the_rows_up_to_the_grid_s_height(int count, float height, bool raycasts)
    {
        var grid = fixture.NewGrid(height: 250);
        grid.Parameters.ViewPortAutoSize = true;
        var image = grid.Content!.SceneObject.AddComponent<Image>();
        fixture.Window.Run($"w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide) w.controller:OSALResetItems(list, {count})");
        fixture.Step();

        // Three rows need 260, more than the grid's 250, so the viewport stops at 250 and the
        // content image takes raycasts. Two rows fit in 170, and the image stops taking them.
        Assert.Equal(height, grid.Viewport!.SizeDelta.Y, 3);
        Assert.Equal(raycasts, image.RaycastTarget);
    }

    [Fact]
    public void A_rebuild_test_that_always_answers_yes_makes_a_fresh_cell_on_every_bind_and_destroys_the_old_record()
    {
        var grid = StartedGrid(_ => { });
        fixture.Window.Run("w.controller:OSALResetItems(list, 30)");
        // These ids are kept so that the old records can be looked up after the rebuild.
        var firstIds = Enumerable.Range(0, 3).Select(i => grid.GetCellViewsHolderIfVisible(i)!.uiObjID).ToList();
        fixture.Window.Run("""
            w.controller:OSALSetCheckCallback(list, function(n, cell) return true end)
            calls = {}
            """);

        ((IOSAL)grid).ForceUpdateAllVisibleItems();

        Assert.StartsWith("create 1; update 1; create 2; update 2", fixture.Calls());
        Assert.All(firstIds, id => Assert.Null(fixture.Window.Factory.GetUI(id)));
        // Each holder must have switched to its new cell, with both ways of reading its view
        // agreeing.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Same(grid.GetCellViewsHolderIfVisible(i)!.realViewRect, grid.GetCellViewsHolderIfVisible(i)!.GetViews()));
        // Lua counts items from 1, so this is the cell at index 1, and its fresh table holds 2.
        Assert.Equal(2, fixture.Window.Get<int>("w.controller:OSALGetLuaObjIfVisible(list, 2).n"));
        Assert.Empty(fixture.Window.Errors);
    }
}
