/*
 * Checks which size an item ends up with when the list's default of 80 competes with a stored size
 * or with the height its cell lays out to. ProbedList fills a list with cells that count their own
 * measuring, and the tests compare those counts and the number of binds before and after
 * ScrollThrough. The list has to be started by a step before a direct reset fills it, and
 * AfterSizeChange then settles the sizes, which also decides whether the user may drag or scroll.
 */
using System.Numerics;
using Gantry.Engine.UI.Layout;
using Gantry.UI;
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.Layout;

namespace Gantry.Tests.UI.Widgets.Adapters;

/// <summary>Item sizes of a list of cells: the three size modes, fill lines, the drag switch after settling, and keyed resizes.</summary>
public sealed class ListSizeTests : IDisposable
{
    private readonly AdapterFixture fixture = new();
    /// <summary>
    /// Holds one probe per cell made, so the sum of their VerticalInputs is the measuring done by
    /// the whole list.
    /// </summary>
    private readonly List<LayoutProbe> probes = [];
    /// <summary>
    /// Raised by the update callback, so it counts a cell's first fill as well as its later reuse
    /// for other items.
    /// </summary>
    private int binds;

    public void Dispose() => fixture.Dispose();

    /// <summary>A started list of 40 cells that lay themselves out 130 high (a layout probe under a size fitter).</summary>
    private OSALScrollView ProbedList(SizeMode mode)
    {
        var list = fixture.NewList(mode);
        // The callbacks go in before the step and the reset, so the first fill already makes
        // probed cells.
        list.SetCellCallback(_ => ProbedCell(), (_, _) => binds++, null);
        fixture.Step();
        list.ExternResetItem(40);
        ((IOSAL)list).AfterSizeChange();
        return list;
    }

    /// <summary>
    /// The fitter sets the cell's height to the preferred height its probe reports, which is what
    /// makes a cell's own size differ from the default 80.
    /// </summary>
    private UIState ProbedCell()
    {
        var cell = fixture.Window.Factory.GetUI(fixture.Window.Factory.CreateOSALCell("test/childpanel", null, fixture.Window.Get<int>("win")))!;
        probes.Add(cell.gameObject!.AddComponent<LayoutProbe>());
        cell.gameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return cell;
    }

    /// <summary>
    /// A stride of 3 leaves no item out: even at 130 high with 20 spacing, items start at 0, 150
    /// and 300 in the view of 350. Returning to 0 binds the first items once more.
    /// </summary>
    private void ScrollThrough(OSALScrollView list)
    {
        for (var item = 0; item < 40; item += 3) list.ScrollTo(item);
        list.ScrollTo(0);
    }

    [Fact]
    public void A_static_list_measures_its_cells_when_they_are_made_and_never_on_a_rebind()
    {
        var list = ProbedList(SizeMode.Static);
        var measuresAfterFill = probes.Sum(probe => probe.VerticalInputs);
        var cellsAfterFill = probes.Count;
        var bindsAfterFill = binds;

        ScrollThrough(list);

        // Without this many binds the next check would prove nothing, as no cell would have been
        // reused.
        Assert.True(binds > bindsAfterFill + 30, $"{binds} binds");
        // The allowed growth is one measure per cell made while scrolling. With 5 cells after the
        // fill and 6 at the end, the total may rise by 1, however many binds took place.
        Assert.Equal(measuresAfterFill + probes.Count - cellsAfterFill, probes.Sum(probe => probe.VerticalInputs));
        // The cells would lay out at 130, but a static list keeps the default for its items.
        Assert.All(Enumerable.Range(0, 40), item => Assert.Equal(80, list.GetItemSize(item)));
    }

    [Fact]
    public void A_cached_list_gives_an_item_its_stored_size_over_the_cell_s_own()
    {
        var list = ProbedList(SizeMode.DynamicCache);
        list.SetItemSize(20, 400, 150, false);

        ScrollThrough(list);
        // Brings items 19 and 20 into view together, so both are freshly bound: 20 has a stored
        // size, 19 has to take its cell's.
        list.ScrollTo(19);

        Assert.Equal(150, list.GetItemSize(20));
        Assert.Equal(130, list.GetItemSize(19));
    }

    [Fact]
    public void A_fully_dynamic_list_measures_the_cell_on_every_bind()
    {
        var list = ProbedList(SizeMode.DynamicFull);
        var measuresBefore = probes.Sum(probe => probe.VerticalInputs);
        var bindsBefore = binds;

        ScrollThrough(list);

        // At least, not exactly: a layout pass may ask a probe for its input more than once per
        // bind.
        Assert.True(probes.Sum(probe => probe.VerticalInputs) - measuresBefore >= binds - bindsBefore);
        Assert.Equal(130, list.GetItemSize(0));
        Assert.Equal(130, list.GetItemSize(21));
    }

    [Fact]
    public void A_fill_line_static_list_shows_at_least_a_viewport_of_items_and_Lua_fills_the_padding()
    {
        // 80-high cells without spacing in a view of 350: five fill it.
        var list = fixture.NewList(SizeMode.Static, spacing: 0);
        // Has to be set before the step, in which the queued reset decides how many items to show.
        list.Parameters.isFillLine = true;
        fixture.Window.Run("""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALResetItems(list, 3)
            """);
        fixture.Step();

        // 350 / 80 is 4.375, rounded up to 5 so that no gap is left at the end.
        Assert.Equal(5, list.Parameters.CurrentUsedNumCellsPerGroup);
        Assert.Equal(5, list.ItemsCount);
        // The script asked for 3 items, yet its callbacks are called with 4 and 5, so Lua code
        // must expect numbers beyond its own count.
        Assert.Contains("update 4; create 5; update 5", fixture.Calls());
        Assert.Empty(fixture.Window.Errors);
    }

    [Fact]
    public void Settling_a_short_list_stops_its_drag_and_wheel_unless_animations_freeze_it()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        fixture.Window.Run("w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)");
        fixture.Step();

        ((IOSAL)list).forceAnim = true;
        // Two items take 80 + 20 + 80 = 180 of the 350 in view, so there is nothing to scroll.
        list.ExternResetItem(2);
        ((IOSAL)list).AfterSizeChange();
        Assert.True(list.Parameters.DragEnabled.IsOn);

        ((IOSAL)list).forceAnim = false;
        ((IOSAL)list).AfterSizeChange();
        Assert.False(list.Parameters.DragEnabled.IsOn);
        Assert.False(list.Parameters.ScrollEnabled);

        // Twenty items are 1980 long, so the next settlement has to give back the drag and wheel
        // that the short list lost.
        list.ExternResetItem(20);
        ((IOSAL)list).AfterSizeChange();
        Assert.True(list.Parameters.DragEnabled.IsOn);
        Assert.True(list.Parameters.ScrollEnabled);
    }

    [Fact]
    public void Resizes_with_no_time_collapse_per_key_to_the_last_one_on_the_next_frame_and_animate_only_cached_sizes()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        fixture.Window.Run("""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALResetItems(list, 20)
            """);
        fixture.Step();
        // Both calls share the item and the key "grow", so the second replaces the first: 250 is
        // applied and 200 is not.
        fixture.Window.Run("""
            w.controller:OSALAnimatedItem(list, 2, 0, 120, 200, false, "grow", false)
            w.controller:OSALAnimatedItem(list, 2, 0, 120, 250, false, "grow", false)
            """);
        Assert.Equal(80, list.GetItemSize(1));
        fixture.Step();
        Assert.Equal(250, list.GetItemSize(1));

        list.AnimatedItem(0, 0.5f, new Vector2(120, 180), unscaledTime: false, "slide", top2down: false);
        fixture.Step(40);
        Assert.Equal(180, list.GetItemSize(0), 3);

        var still = fixture.NewList(SizeMode.DynamicFull);
        // The global list now names the second list, so this script fills still and not the first
        // one.
        fixture.Window.Run("w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide) w.controller:OSALResetItems(list, 20)");
        fixture.Step();
        still.AnimatedItem(0, 0.5f, new Vector2(120, 180), unscaledTime: false, "slide", top2down: false);
        fixture.Step(40);
        Assert.Equal(80, still.GetItemSize(0), 3);
    }

    [Fact]
    public void A_cell_stacked_by_a_light_layout_group_is_measured_at_the_stack_s_length_on_every_bind()
    {
        // Gathers two rows per cell in the order the cells are made, so rows[0] is the 50-high row
        // of item 0.
        var rows = new List<Gantry.Engine.Scene.RectTransform>();
        var list = fixture.NewList(SizeMode.DynamicFull);
        list.SetCellCallback(_ => StackedCell(rows), null, null);
        fixture.Step();
        list.ExternResetItem(10);

        // Rows of 50 and 70, no spacing, below the label the stack leaves out.
        Assert.Equal(120, list.GetItemSize(0), 3);
        rows[0].SizeDelta = rows[0].SizeDelta with { Y = 80 };
        ((IOSAL)list).ForceUpdateAllVisibleItems();
        // 80 + 70 = 150 after the forced bind, while item 1 has rows of its own and stays at 50 +
        // 70 = 120.
        Assert.Equal(150, list.GetItemSize(0), 3);
        Assert.Equal(120, list.GetItemSize(1), 3);
    }

    private UIState StackedCell(List<Gantry.Engine.Scene.RectTransform> rows)
    {
        var cell = fixture.Window.Factory.GetUI(fixture.Window.Factory.CreateOSALCell("test/childpanel", null, fixture.Window.Get<int>("win")))!;
        foreach (var height in new[] { 50f, 70f })
        {
            var row = new Gantry.Engine.Scene.SceneObject("Row", withRect: true);
            row.Transform.SetParent(cell.gameObject!.Transform, keepWorldPose: false);
            row.RectTransform!.SizeDelta = new Vector2(100, height);
            rows.Add(row.RectTransform);
        }
        var stack = cell.gameObject!.AddComponent<LightLayoutGroup>();
        // The rows were added after the children the cell came with, so its label is first and
        // stays out of the measured length.
        stack.isIgnoreFirst = true;
        return cell;
    }
}
