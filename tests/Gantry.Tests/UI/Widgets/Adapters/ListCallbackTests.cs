/*
 * Binds Lua functions to a list of 40 items, drives the list from C# by resets, scrolls, snap ends
 * and drags, and compares what the functions recorded. The constructor starts the list and clears
 * the records of the first binding, so each test sees only its own calls. Lua numbers items from 1
 * and the C# methods index them from 0, so ScrollTo(20) brings up item 21.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.ScrollList;
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.Buttons;

namespace Gantry.Tests.UI.Widgets.Adapters;

/// <summary>The list's event callbacks from Lua: hides, the reuse veto, positions, snap ends, the click-sound switch, and what clearing the binding UI undoes.</summary>
public sealed class ListCallbackTests : IDisposable
{
    private readonly AdapterFixture fixture = new();
    private readonly OSALScrollView list;

    public ListCallbackTests()
    {
        // Cells 80 high and 20 apart in a viewport of 350 give four visible items, starting at 0,
        // 100, 200 and 300; the expected hides and sound flags below rest on this.
        list = fixture.NewList(SizeMode.DynamicCache);
        fixture.Window.Run("""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALResetItems(list, 40)
            """);
        fixture.Step();
        fixture.ClearCalls();
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_holder_leaving_the_list_is_hidden_and_a_vetoed_holder_is_not_handed_on()
    {
        list.ExternResetItem(2);
        // Holders handed to other items are not hidden; those the list no longer needs are.
        Assert.Equal("update 1; update 2; hide 3; hide 4", fixture.Calls());

        fixture.Window.Run("""
            w.controller:OSALSetCheckCallback(list, function(n, cell) return true end)
            calls = {}
            """);
        // The check function answers true for every holder, so none may be reused. Showing item 21
        // therefore needs a new cell, where a reused holder would only record an update.
        list.ExternResetItem(40);
        list.ScrollTo(20);
        Assert.Equal(21, AdapterFixture.Shown(list)[0]);
        Assert.Contains("create 21", fixture.Calls());
    }

    [Fact]
    public void Clearing_the_binding_UI_unsets_the_position_handler_and_the_snap_end_and_releases_the_functions()
    {
        var snapper = list.SceneObject.AddComponent<ScrollSnapper>();
        list.Parameters.Snapper = snapper;
        // A second UI binds these functions, so it can be destroyed while the list, which sits in
        // the first window, lives on.
        fixture.Window.Run("""
            other = Win.new("other")
            otherId = UIUtils.CreateUIChild("test/childpanel", other, win, "", 0, 0, true, -1, "", 0)
            other.controller:OSALSetPositionChangedEvent(list, function(p) record("moved") end)
            other.controller:OSALSetSnapEndAction(list, function(n) record("snapped", n) end)
            """);
        list.ScrollTo(10);
        fixture.Step();
        // Invoked by hand in place of a snap that has come to rest.
        snapper.SnappingEndedOrCancelled!();
        Assert.Contains("moved", fixture.Calls());
        // The view starts at item 11; its middle, 175 further, is on item 12.
        Assert.Contains("snapped 12", fixture.Calls());

        fixture.Window.Run("UIUtils.DestroyUI(otherId) calls = {}");
        list.ScrollTo(20);
        fixture.Step();

        // Destroying the UI must undo both bindings: the snapper's delegate is null again, and a
        // further scroll records nothing.
        Assert.Null(snapper.SnappingEndedOrCancelled);
        Assert.DoesNotContain("moved", fixture.Calls());
    }

    [Fact]
    public void A_snap_end_on_a_list_without_a_snapper_records_nothing_and_one_with_no_middle_item_reports_0()
    {
        var controller = fixture.Window.ControllerOf(fixture.Window.Get<int>("win"));
        // Each successful binding adds one clear action to undo it later. Without a snapper
        // nothing is bound, so the count must stay; the later call with a snapper raises it by
        // exactly one.
        var recorded = controller.ClearActionCount;
        fixture.Window.Run("w.controller:OSALSetSnapEndAction(list, function(n) record('snapped', n) end)");
        Assert.Equal(recorded, controller.ClearActionCount);

        var snapper = list.SceneObject.AddComponent<ScrollSnapper>();
        list.Parameters.Snapper = snapper;
        fixture.Window.Run("w.controller:OSALSetSnapEndAction(list, function(n) record('snapped', n) end)");
        list.ExternResetItem(0);
        snapper.SnappingEndedOrCancelled!();
        // Emptying the list records hides first, so only the last entry is compared. 0 is free to
        // mean "no item", since Lua numbers start at 1.
        Assert.Equal("snapped 0", fixture.Calls().Split("; ").Last());
        Assert.Equal(recorded + 1, controller.ClearActionCount);
    }

    [Fact]
    public void The_click_sound_switch_spares_the_excepted_item_numbers_and_follows_cells_to_new_items()
    {
        var effects = Enumerable.Range(0, list.VisibleItemsCount)
            .Select(i => list.GetItemViewsHolder(i)!.realViewRect!.SceneObject.AddComponent<UIButtonEffect>())
            .ToList();

        fixture.Window.Run("w.controller:SetClickSoundDisable(list, true, { 1 })");

        // Item 1 is excepted, so the first of the four visible cells keeps its sound.
        Assert.Equal([false, true, true, true], effects.Select(effect => effect.isNormalClickAndDisableSound));
        // Scrolling to index 1 takes the excepted item out of view. The flags must follow the
        // items and not the cells, so every visible cell is now silenced; effects are fetched
        // again because holders may have changed places.
        list.ScrollTo(1);
        Assert.All(Enumerable.Range(0, list.VisibleItemsCount), i =>
            Assert.True(list.GetItemViewsHolder(i)!.realViewRect!.SceneObject.GetComponent<UIButtonEffect>()!.isNormalClickAndDisableSound));
        Assert.Empty(fixture.Window.Errors);
    }

    [Fact]
    public void A_drag_past_the_minimum_distance_reports_once_per_drag()
    {
        list.decoration.isMinDragDistance = true;
        list.decoration.minDragDistance = 20;
        fixture.Window.Run("w.controller:OSALSetDragOverDistanceCallback(list, function() record('far') end)");

        // Plays one whole drag: the first value is the press height, the others are successive
        // moves.
        void DragThrough(params float[] ys)
        {
            // Pressed on the list's image as the UI camera sees it.
            var press = new RaycastResult(list.SceneObject.GetComponent<Gantry.Engine.UI.Image>()!, fixture.Window.UICamera, Vector2.Zero, 0);
            var pointer = new PointerEventData(0) { Position = new Vector2(960, ys[0]), PointerPressRaycast = press };
            list.OnBeginDrag(pointer);
            foreach (var y in ys[1..])
            {
                // The same event object is moved along, so it keeps its press raycast for the
                // whole drag.
                pointer.Position = new Vector2(960, y);
                list.OnDrag(pointer);
            }
            list.OnEndDrag(pointer);
        }

        // A move of 2 stays under the minimum of 20, so nothing is reported.
        DragThrough(540, 542);
        Assert.DoesNotContain("far", fixture.Calls());
        // The pointer is already 40 away at 580, which reports; going on to 640 must not report
        // again.
        DragThrough(540, 542, 580, 640);
        // A new drag starts afresh and reports once more, giving two entries in all.
        DragThrough(540, 640);
        Assert.Equal("far; far", fixture.Calls());
    }
}
