/*
 * Runs list changes from inside a bind through the AfterBind hook of RecordingListAdapter. One
 * test changes the items once and checks that holders and items still match afterwards; the other
 * changes them on every bind and checks that the list gives up with an error.
 */
using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.UI.ScrollList;

/// <summary>A bind hook that changes the list while the list is handing out holders.</summary>
public class ReentrantChangeTests
{
    [Theory]
    [InlineData("insert")]
    [InlineData("reset")]
    [InlineData("remove")]
    public void A_bind_that_changes_the_items_leaves_one_holder_per_visible_item_each_bound_to_it(string change)
    {
        using var log = EngineLog.Capture();
        using var list = ListFixture.List();
        var adapter = list.Adapter;
        var changed = false;
        adapter.AfterBind = item =>
        {
            // Item 5 may be bound again by the pass that follows, so the flag limits the hook to
            // one change.
            if (changed || item != 5) return;
            changed = true;
            switch (change)
            {
                case "insert": adapter.InsertItems(6, 10); break;
                case "reset": adapter.ResetItems(3); break;
                default: adapter.RemoveItems(0, 2); break;
            }
        };

        adapter.ResetItems(8);
        list.UI.Host.Step();

        var visible = Enumerable.Range(0, adapter.VisibleItemsCount).Select(i => adapter.GetItemViewsHolder(i)!).ToList();
        // The view shows six items of 100. The insert leaves 18 items and the removal 6, so both
        // fill it; the reset leaves only 3.
        var expected = change switch { "insert" => 6, "reset" => 3, _ => 6 };
        Assert.Equal(Enumerable.Range(0, expected), visible.Select(holder => holder.ItemIndex));
        Assert.All(visible, holder => Assert.Equal(holder.ItemIndex, holder.BoundIndex));
        // Two holders sharing a root would mean one was handed out twice.
        Assert.Equal(visible.Count, visible.Select(holder => holder.Root).Distinct().Count());
        Assert.All(visible, holder => Assert.True(holder.Root.SceneObject.ActiveSelf));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_bind_that_resets_the_list_every_time_is_stopped_with_an_error_instead_of_running_for_ever()
    {
        using var log = EngineLog.Capture();
        using var list = ListFixture.List();
        var adapter = list.Adapter;
        adapter.AfterBind = _ => adapter.ResetItems(8);

        adapter.ResetItems(8);

        Assert.Contains(log.Errors, error => error.Message.Contains("change the list on every pass"));
        // Even after the passes are cut off, the list must be left usable, with six holders bound
        // to their own items.
        Assert.Equal(6, adapter.VisibleItemsCount);
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(i, adapter.GetItemViewsHolder(i)!.BoundIndex));
    }
}
