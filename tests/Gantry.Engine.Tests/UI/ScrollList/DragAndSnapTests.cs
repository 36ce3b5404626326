/*
 * Checks how a recycled list scrolls by drag, wheel and code, and how a snapper brings it to rest.
 * The tests send input through the fixture's pointer and mouse, step the host and read the
 * content's inset from the viewport start, which turns negative as the list scrolls forward.
 * FlungSnappingList holds the set-up that the two snapper tests share.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.Engine.Tests.UI.ScrollList;

public class DragAndSnapTests
{
    [Fact]
    public void The_drag_switch_blocks_drags_while_any_key_holds_it_and_frees_them_when_the_last_lets_go()
    {
        // Without inertia the content stops where the pointer does, so the inset can be checked
        // exactly.
        using var list = ListFixture.List(a => a.Parameters.Inertia = false);
        list.Adapter.ResetItems(100);
        var drag = list.Adapter.Parameters.DragEnabled;
        float FirstItemStart() => RecordingListAdapter.OnScreen(list.Adapter.GetItemViewsHolder(0)!, horizontal: false).Start;
        void DragUp() => list.UI.Drag(list.Point(400), list.Point(350), list.Point(250));

        drag.Set("Scroll", false);
        drag.Set("User", false);
        DragUp();
        Assert.Equal(0, FirstItemStart());
        // Scroll lets go here but User still holds the switch, so the second drag must not move
        // the list either.
        drag.Set("Scroll", true);
        DragUp();
        Assert.Equal(0, FirstItemStart());
        Assert.True(drag.IsHeldOffBy("User"));

        drag.Set("User", true);
        DragUp();
        Assert.True(drag.IsOn);
        // The drag starts once past the threshold, at the first move, and follows the pointer from there.
        Assert.Equal(-100, list.Adapter.ContentVirtualInsetFromViewportStart, 1);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_while_scrolling_is_enabled()
    {
        using var list = ListFixture.List(a => a.Parameters.ScrollSensitivity = 50);
        list.Adapter.ResetItems(100);
        list.UI.MoveTo(list.Point(300));

        list.UI.Mouse.TurnWheel(-2);
        list.UI.Host.Step();
        // Two notches at a sensitivity of 50 move the content by 100; turning down scrolls
        // forward.
        Assert.Equal(-100, list.Adapter.ContentVirtualInsetFromViewportStart, 6);

        list.Adapter.Parameters.ScrollEnabled = false;
        list.UI.Mouse.TurnWheel(-2);
        list.UI.Host.Step();
        Assert.Equal(-100, list.Adapter.ContentVirtualInsetFromViewportStart, 6);
    }

    [Fact]
    public void A_list_pulled_past_its_start_springs_back_unless_out_of_bounds_is_allowed()
    {
        using var list = ListFixture.List();
        list.Adapter.ResetItems(100);

        list.UI.Drag(list.Point(100), list.Point(200), list.Point(300));
        Assert.InRange(list.Adapter.ContentVirtualInsetFromViewportStart, 1, 199);
        list.UI.Host.Step(120);
        Assert.Equal(0, list.Adapter.ContentVirtualInsetFromViewportStart, 2);

        list.Adapter.OutOfBoundsAllowed = true;
        // Puts the start of the first item at half of the 600 long viewport, which would be out of
        // bounds without the flag; after 60 frames it must still be there.
        list.Adapter.ScrollTo(0, 0.5, 0);
        list.UI.Host.Step(60);
        Assert.Equal(300, list.Adapter.ContentVirtualInsetFromViewportStart, 2);
    }

    /// <summary>A list of 100 items with a snapper that snaps to items up to <paramref name="maxIndex"/>, flung upwards.</summary>
    private static ListFixture<RecordingListAdapter> FlungSnappingList(int maxIndex, out ScrollSnapper snapper, out List<int> ended)
    {
        var list = ListFixture.List(a =>
        {
            var added = a.SceneObject.AddComponent<ScrollSnapper>();
            added.MaxIndex = maxIndex;
            a.Parameters.Snapper = added;
        });
        // A lambda cannot capture an out parameter, so the callback works on these local copies,
        // which refer to the same snapper and list.
        var made = snapper = list.Adapter.Parameters.Snapper!;
        var endings = ended = [];
        made.SnappingEndedOrCancelled = () => endings.Add(made.GetMiddleHolder(list.Adapter)!.ItemIndex);
        list.Adapter.ResetItems(100);
        // Releases the pointer while it is still moving, 60 per move, which leaves the list with
        // the velocity of a fling.
        list.UI.Drag(list.Point(500), list.Point(440), list.Point(380), list.Point(320), list.Point(260));
        return list;
    }

    [Fact]
    public void After_a_fling_the_snapper_settles_the_middle_item_on_the_viewports_middle_and_says_so_once()
    {
        using var list = FlungSnappingList(80, out var snapper, out var ended);
        // Makes sure the drag really ended in a fling; otherwise the snapper would have little to
        // settle.
        Assert.True(list.Adapter.Velocity > 1_000, $"velocity {list.Adapter.Velocity}");
        Assert.True(list.UI.Host.StepUntil(() => ended.Count > 0, maxFrames: 600));
        // Runs on after the first ending so that a second notification would be caught by the
        // Single below.
        list.UI.Host.Step(30);

        var middle = Assert.Single(ended);
        Assert.Equal(middle, snapper.GetMiddleHolder(list.Adapter)!.ItemIndex);
        var (start, end) = RecordingListAdapter.OnScreen(list.Adapter.GetItemViewsHolderIfVisible(middle)!, horizontal: false);
        Assert.Equal(300, (start + end) / 2, 1);
        // The lower bound shows that the fling carried the list well away from its start before it
        // snapped.
        Assert.InRange(middle, 5, 80);
    }

    [Fact]
    public void The_snapper_keeps_to_its_maximum_index()
    {
        using var list = FlungSnappingList(3, out var snapper, out var ended);
        list.UI.Host.Step(400);

        // The same fling as above gets to item 5 or further, so stopping at 3 is the work of the
        // limit.
        Assert.Equal(3, snapper.GetMiddleHolder(list.Adapter)!.ItemIndex);
        Assert.Equal([3], ended);
    }
}
