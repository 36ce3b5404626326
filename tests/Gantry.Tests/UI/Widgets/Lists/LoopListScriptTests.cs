/*
 * Drives a looping list and a paged view from Lua and checks what reaches the script. The
 * constructor opens a window, builds the list under its Root and publishes it to Lua as the global
 * list, after which the tests bind handlers through w.controller. Handlers append to a call log,
 * which a test empties with calls = {} before the action of interest and reads back through
 * callList(). Item numbers in Lua start at 1, while SetPosToCell counts cells from 0.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI.Widgets.Lists;

/// <summary>A script driving a looping list of Lua cells and a paged view through its window's controller.</summary>
public sealed class LoopListScriptTests : IDisposable
{
    /// <summary>
    /// A nil cell makes onCell create one whose table holds the item number; a reused cell just has
    /// that number overwritten, and neither path writes to the call log. OnIndexChanged records
    /// before it stores, so its entry reads old number, then new number.
    /// </summary>
    private const string CellScript = """
        Cell = {}
        Cell.__index = Cell
        function Cell.new(item) return setmetatable({ item = item }, Cell) end
        function Cell:OnIndexChanged(item) record("renumber", self.item, item) self.item = item end
        function Cell:OnClearStart() record("clear", self.item) end
        function onCell(self, list, cell, item)
          if cell == nil then
            UIUtils.CreateUILoopCell("test/childpanel", Cell.new(item), 0, 80, list, self.id)
          else
            cell.item = item
          end
        end
        """;

    private readonly WindowFixture fixture = new();
    private readonly LoopScrollRect list;

    public LoopListScriptTests()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""
            w = Win.new("w")
            win = UIUtils.CreateUIWindow("test/plainwindow", w, true, 0, false, false, 0)
            """);
        fixture.Run(CellScript);
        // The window opened above has id 1, and its Root becomes the list's parent, so the window
        // must exist before the list is built.
        list = ListFixture.BuildList(fixture.Factory.GetUI(1)!.gameObject!.Transform.Find("Root")!);
        fixture.Lua.SetPath("list", list);
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>The item numbers the shown cells' tables hold, first to last.</summary>
    private List<int> ShownItems() => list.content!.Children
        .Select(cell => Convert.ToInt32(cell.SceneObject.GetComponent<UIController>()!.luaTable!["item"]))
        .ToList();

    [Fact]
    public void A_script_builds_a_200_item_list_and_deleting_an_item_moves_the_following_ones_up()
    {
        fixture.Run("""
            w.controller:AddLoopScrollRectOnCellChanged(list, onCell)
            list.cellItemSize = 80
            list:SetTotalCount(200)
            list:SetPosToCell(8)
            """);
        // Cell 8 counted from 0 is item 9, so the four cells hold 9 to 12.
        Assert.Equal([9, 10, 11, 12], ShownItems());
        fixture.Run("calls = {} list:DelItem(10)");

        // The cell of item 10 is cleared and items 11 and 12 become 10 and 11. That leaves three
        // cells, and the next step brings a fourth for the new item 12.
        Assert.Equal("clear 10; renumber 11 10; renumber 12 11", fixture.Get<string>("callList()"));
        Assert.Equal(199, list.TotalCount);
        fixture.Host.Step();
        Assert.Equal([9, 10, 11, 12], ShownItems());
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Inserting_item_3_binds_a_cell_there_and_renumbers_the_cells_after_it()
    {
        fixture.Run("""
            w.controller:AddLoopScrollRectOnCellChanged(list, onCell)
            list:SetTotalCount(40)
            calls = {}
            list:AddItem(3)
            """);

        Assert.Equal([1, 2, 3, 4], ShownItems());
        // Old items 3 and 4 become 4 and 5, and the cell now numbered 5 is cleared because four
        // cells fill the view. The new item 3 is bound through onCell, which records nothing.
        Assert.Equal("renumber 3 4; renumber 4 5; clear 5", fixture.Get<string>("callList()"));
    }

    [Fact]
    public void Positions_reach_lua_as_hundredths_and_clearing_the_cell_binding_stops_a_delayed_fill_without_pausing_the_list()
    {
        fixture.Run("""
            w.controller:AddLoopScrollRectOnCellChanged(list, onCell)
            w.controller:AddLoopScrollRectOnValueChanged(list, function(self, l, x, y) lastX, lastY = x, y end)
            list:SetTotalCount(40)
            """);
        // 40 items of 100, less the last spacing of 20 and the view of 350, can scroll 3630; 363
        // is a tenth of that, so Lua gets 10 for y.
        list.content!.AnchoredPosition += new System.Numerics.Vector2(0, 363);
        fixture.Host.Step();
        Assert.Equal(0, fixture.Get<int>("lastX"));
        Assert.Equal(10, fixture.Get<int>("lastY"));

        fixture.Run("""
            list.delayLoadCell = true
            list:SetTotalCount(40, 1)
            w.controller:ClearLoopScrollRectOnCellChanged(list)
            """);
        // Thirty frames are ample for a delayed fill to go on if it still ran, so the flag below
        // shows that clearing the binding ended it.
        fixture.Host.Step(30);
        // The fill stopped half-way does not leave the list's own row updates paused.
        Assert.False(list.IsNewInstantiating);
        Assert.True(list.content.ChildCount >= 4);
    }

    [Fact]
    public void A_paged_view_reports_its_pages_to_lua_until_the_window_goes()
    {
        var corrector = ListFixture.BuildPagedView(fixture.Factory.GetUI(1)!.gameObject!.Transform.Find("Root")!);
        fixture.Lua.SetPath("pages", corrector.scorllRect);
        fixture.Host.Step();

        fixture.Run("""
            w.controller:AddScrollCorrectOnChanged(pages, function(self, view, page) record("page", page, view == pages) end)
            calls = {}
            w.controller:SetScrollCorrectPage(pages, 3, true)
            w.controller:SetScrollCorrectPage(pages, 0, true)
            w.controller:SetScrollCorrectPage(pages, 6, false)
            w.controller:ScrollRectScrollToIndex(pages, 1, 0)
            """);
        // Of the three page changes just the one to 3 is logged, and the scroll to index 1 adds no
        // entry either. The true shows that the handler receives the same view object that Lua
        // knows as pages.
        Assert.Equal("page 3 true", fixture.Get<string>("callList()"));
        Assert.NotNull(corrector.scorllRect!.SceneObject.GetComponent<ScrollRectScroller>());

        fixture.Run("UIUtils.DestroyUI(win)");
        // Destroying the window also takes its handler off the view, so no later page change can
        // call into the Lua of a closed window.
        Assert.Null(corrector.correctAction);
    }
}
