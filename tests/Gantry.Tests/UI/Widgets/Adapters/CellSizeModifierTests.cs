/*
 * Fills a DynamicFull list with 20 Lua cells, then changes a cell's size or its
 * OSACellSizeModifier and reads the item size back from the list. A changed cell size reaches the
 * list during the next step, while disabling a modifier takes effect at once. Item indexes here
 * count from 0.
 */
using Gantry.UI.Widgets.Adapters;

namespace Gantry.Tests.UI.Widgets.Adapters;

/// <summary>The cell size modifier keeping a fully dynamic list's item sizes equal to its cells' sizes.</summary>
public sealed class CellSizeModifierTests : IDisposable
{
    private readonly AdapterFixture fixture = new();
    private readonly OSALScrollView list;

    public CellSizeModifierTests()
    {
        list = fixture.NewList(SizeMode.DynamicFull);
        fixture.Window.Run("""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALResetItems(list, 20)
            """);
        // The list starts in this step; the tests need its cells and their modifiers to exist.
        fixture.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Only a visible item has a holder, so this works just for the first few items.
    /// </summary>
    private Gantry.Engine.Scene.RectTransform Cell(int item) => list.GetItemViewsHolderIfVisible(item)!.realViewRect!;

    [Fact]
    public void A_cell_growing_by_30_resizes_its_item_next_frame_and_moves_the_following_ones_while_a_tiny_change_does_nothing()
    {
        var third = list.GetItemViewsHolderIfVisible(2)!.Root;
        var thirdTop = third.AnchoredPosition.Y;
        Cell(1).SizeDelta = Cell(1).SizeDelta with { Y = 110 };
        Assert.Equal(80, list.GetItemSize(1));

        fixture.Step();
        Assert.Equal(110, list.GetItemSize(1));
        // Positions fall as the list goes down, so growth from 80 to 110 moves the next item by
        // -30.
        Assert.Equal(thirdTop - 30, third.AnchoredPosition.Y, 3);

        Cell(1).SizeDelta = Cell(1).SizeDelta with { Y = 110.0005f };
        fixture.Step();
        Assert.Equal(110, list.GetItemSize(1));
    }

    [Fact]
    public void Disabling_a_modifier_with_a_default_size_gives_its_item_that_size_except_the_first_item()
    {
        // Both modifiers are set up alike, yet item 0 keeps its 80; only item 2 takes the 60.
        foreach (var item in new[] { 0, 2 })
        {
            var modifier = Cell(item).SceneObject.GetComponent<OSACellSizeModifier>()!;
            modifier.isDefaultSize = true;
            modifier.defaultSize = 60;
            modifier.Enabled = false;
        }

        Assert.Equal(80, list.GetItemSize(0));
        Assert.Equal(60, list.GetItemSize(2));
    }
}
