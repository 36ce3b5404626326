/*
 * Runs Lua scripts against a window's controller and checks what reaches the scroll list behind
 * it: its items, holders, recorded cell callbacks and the window's error lines. A test takes a
 * list from the fixture, which the scripts see as the global list, runs its calls and then steps a
 * frame, because calls made before the list has started wait for that step. After it, calls act at
 * once unless the animation freeze holds them back. Lua counts items from 1 and the list from 0,
 * so expected values differ by one depending on the side they are read from.
 */
using Gantry.UI.Widgets.Adapters;

namespace Gantry.Tests.UI.Widgets.Adapters;

/// <summary>A script driving a list of Lua cells through its window's controller: item numbers, deferral and ordering, bad input.</summary>
public sealed class ListScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no list, Lua global or error line carries
    /// over from one test to the next.
    /// </summary>
    private readonly AdapterFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Lua_numbers_reach_the_list_less_one_and_the_list_asks_Lua_for_its_index_plus_one()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        fixture.Window.Run("""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALResetItems(list, 40)
            w.controller:OSALScrollTo(list, 11, 0, 0, 0, false)
            """);
        // The reset has been queued, not run: the list has not started yet, so it still reports no
        // items.
        Assert.Equal(0, list.ItemsCount);

        fixture.Step();

        // Items are 100 apart (80 and 20 spacing) in a view of 350: four holders from item 11 on.
        Assert.Equal([11, 12, 13, 14], AdapterFixture.Shown(list));
        // Creation starts at item 1 although the script ends at item 11, since the reset fills the
        // view from the top before the scroll runs.
        Assert.StartsWith("create 1; update 1; create 2; update 2", fixture.Calls());
        // The leading space matters: a raw index 0 would be recorded as "create 0", while "create
        // 10" does not match.
        Assert.DoesNotContain(" 0", fixture.Calls());
        // Item 11 comes first in the view and the answer is 10, so this result is the list's own
        // index, not a Lua item number.
        Assert.Equal(10, fixture.Window.Get<int>("w.controller:OSALGetIndexByVisibleIndex(list, 1)"));
        Assert.Equal(11, fixture.Window.Get<int>("w.controller:OSALGetLuaObjIfVisible(list, 11).n"));
        Assert.True(fixture.Window.Get<bool>("w.controller:OSALGetLuaObjIfVisible(list, 30) == nil"));
        Assert.Equal(4, fixture.Window.Get<int>("w.controller:OSALGetVisibleItemsCount(list)"));

        // With 0.01 the list has jumped by the next line, without a frame in between; 0.02 is
        // enough to start a smooth scroll instead.
        fixture.Window.Run("w.controller:OSALScrollTo(list, 21, 0, 0, 0.01, false)");
        Assert.Equal(21, AdapterFixture.Shown(list)[0]);
        fixture.Window.Run("w.controller:OSALScrollTo(list, 31, 0, 0, 0.02, false)");
        Assert.True(list.IsSmoothScrolling);
        Assert.Empty(fixture.Window.Errors);
    }

    [Fact]
    public void A_scroll_after_a_reset_waits_for_the_settlement_and_one_before_it_is_dropped()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        // The scroll stands before the reset on purpose: when the queue runs, it meets a list with
        // no items and is not kept for later.
        fixture.Window.Run("""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALScrollTo(list, 30, 0, 0, 0, false)
            w.controller:OSALResetItems(list, 40)
            """);
        fixture.Step();
        Assert.Equal(1, AdapterFixture.Shown(list)[0]);

        // With the animation freeze on, the settlement that follows the reset holds the scroll back.
        fixture.Window.Run("""
            w.controller:OSALSetAnimForce(list, true)
            w.controller:OSALResetItems(list, 40)
            w.controller:OSALScrollTo(list, 20, 0, 0, 0, false)
            """);
        Assert.Equal(1, AdapterFixture.Shown(list)[0]);
        fixture.Window.Run("w.controller:OSALSetAnimForce(list, false)");
        ((IOSAL)list).AfterSizeChange();
        Assert.Equal(20, AdapterFixture.Shown(list)[0]);
    }

    /// <summary>
    /// The init queue is emptied by the list's start, the size queue by AfterSizeChange. A failing
    /// action sits in the middle of both, so the entries on either side show whether the rest of
    /// the queue survives the exception.
    /// </summary>
    [Fact]
    public void A_throwing_queued_action_is_logged_and_neither_it_nor_those_before_it_run_again()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        var runs = new List<string>();
        ((IOSAL)list).EnsureExecuteAfterInit(() => runs.Add("init 1"));
        ((IOSAL)list).EnsureExecuteAfterInit(() => throw new InvalidOperationException("init 2 fails"));
        ((IOSAL)list).EnsureExecuteAfterInit(() => runs.Add("init 3"));
        fixture.Step();

        // The reset comes first so that the size actions queued after it have a settlement to wait
        // for; the second AfterSizeChange must then find an empty queue.
        list.ResetItems(10);
        ((IOSAL)list).EnsureExecuteAfterSizeChanged(() => runs.Add("size 1"));
        ((IOSAL)list).EnsureExecuteAfterSizeChanged(() => throw new InvalidOperationException("size 2 fails"));
        ((IOSAL)list).EnsureExecuteAfterSizeChanged(() => runs.Add("size 3"));
        ((IOSAL)list).AfterSizeChange();
        ((IOSAL)list).AfterSizeChange();

        Assert.Equal(["init 1", "init 3", "size 1", "size 3"], runs);
        // One line for "init 2 fails" and one for "size 2 fails"; a third would mean that a failed
        // action had been run again.
        Assert.Equal(2, fixture.Window.Log.Errors.Count(entry => entry.Message.Contains("fails", StringComparison.Ordinal)));
    }

    /// <summary>A list of 40 Lua cells, scrolled to item 11.</summary>
    private OSALScrollView FortyItemsFromItem11()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        fixture.Window.Run("""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALResetItems(list, 40)
            w.controller:OSALScrollTo(list, 11, 0, 0, 0, false)
            """);
        fixture.Step();
        return list;
    }

    /// <summary>
    /// Less one, these numbers become -1 or lower, so they have to be refused before they reach the
    /// list as indexes.
    /// </summary>
    [Theory]
    [InlineData("OSALScrollTo(list, 0, 0, 0, 0, false)")]
    [InlineData("OSALScrollToCenter(list, -2, 0)")]
    [InlineData("OSALSetItemSize(list, 0, 10, 300, false)")]
    [InlineData("OSALInsertItems(list, 0, 5, false)")]
    [InlineData("OSALRemoveItems(list, 0, 5, false)")]
    [InlineData("CheckOutVisiable(list, 0)")]
    public void An_item_number_below_1_does_nothing_but_write_an_error_line(string call)
    {
        var list = FortyItemsFromItem11();

        fixture.Window.Run("w.controller:" + call);
        fixture.Step();

        Assert.Equal(40, list.ItemsCount);
        Assert.Equal(11, AdapterFixture.Shown(list)[0]);
        // Index 0 is item 1, the item a resize of item 0 would hit if the number were clamped
        // instead of refused.
        Assert.Equal(80, list.GetItemSize(0));
        Assert.Contains(fixture.Window.Errors, line => line.Contains("item numbers start at 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// In Lua 0/0 gives NaN and 1/0 infinity, both of the number type, so a type check alone would
    /// let them through to the layout.
    /// </summary>
    [Theory]
    [InlineData("OSALSetItemSize(list, 3, 10, 0/0, false)", "item size must be numbers")]
    [InlineData("OSALSetItemSize(list, 3, 1/0, 300, false)", "item size must be numbers")]
    [InlineData("OSALSetItemSize(list, 3, 10, -300, false)", "item size must be numbers")]
    [InlineData("OSALSetEachItemSize(list, 10, 1/0)", "item size must be numbers")]
    [InlineData("OSALAnimatedItem(list, 12, 0.5, 10, 0/0, false, 'grow', false)", "item size must be numbers")]
    [InlineData("OSALScrollTo(list, 20, 0/0, 0, 0, false)", "fractions must be numbers")]
    [InlineData("OSALScrollTo(list, 20, 0, 1/0, 1, false)", "fractions must be numbers")]
    [InlineData("OSALScrollToCellChildTop(list, 13, 'Label', 0, 0/0)", "fractions must be numbers")]
    [InlineData("ChangeViewPort(list, 0/0)", "change must be a number")]
    public void A_size_fraction_or_change_that_is_no_number_leaves_the_list_as_it_was_and_says_why(string call, string error)
    {
        var list = FortyItemsFromItem11();

        fixture.Window.Run("w.controller:" + call);
        // Some cases carry a duration, such as 0.5 for the animated item, and would spoil the
        // layout only some frames after the call.
        fixture.Step(30);

        Assert.Equal(11, AdapterFixture.Shown(list)[0]);
        // Index 2 is item 3, which the OSALSetItemSize cases name; 350 is the view's length before
        // ChangeViewPort.
        Assert.Equal((80, 350), (list.GetItemSize(2), list.ViewportSize));
        // NaN and infinity survive addition, so one finite sum vouches for the three values in it.
        Assert.All(list.SceneObject.GetComponentsInChildren<Engine.Scene.RectTransform>(), rect =>
            Assert.True(float.IsFinite(rect.AnchoredPosition.Y + rect.SizeDelta.X + rect.SizeDelta.Y), rect.SceneObject.Name));
        Assert.Contains(fixture.Window.Errors, line => line.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_count_is_refused_and_a_cell_function_returning_nothing_leaves_an_empty_holder()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        // The second reset is the refused one, so the four items of the first must remain.
        fixture.Window.Run("""
            function onCreateSome(n) if n == 2 then return nil end return onCreate(n) end
            w.controller:OSALSetCallback(list, onCreateSome, onUpdate, onHide)
            w.controller:OSALResetItems(list, 4)
            w.controller:OSALResetItems(list, -1)
            """);
        fixture.Step();

        Assert.Equal(4, list.ItemsCount);
        Assert.Null(list.GetItemViewsHolderIfVisible(1)!.uiState);
        Assert.NotNull(list.GetItemViewsHolderIfVisible(2)!.uiState);
        Assert.Contains(fixture.Window.Errors, line => line.Contains("at least 0 (got -1)", StringComparison.Ordinal));
        // The message uses the list's own index: its item 1 is the n == 2 for which the Lua
        // function returned nil.
        Assert.Contains(fixture.Window.Errors, line => line.Contains("no cell was made for item 1", StringComparison.Ordinal));
    }
}
