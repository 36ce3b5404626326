/*
 * Checks what the LayoutGroup base class does for a subclass: the order of its callbacks, which
 * children it collects, how it places them and when a property change leads to a rebuild. The
 * nested Staircase is the subclass under test. It logs each callback in Calls and lays its
 * children out in steps, so the tests can compare both the log and the final positions with simple
 * sums.
 */
using System.Numerics;
using Gantry.Engine.Fonts;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using static Gantry.Engine.Tests.UI.Layout.LayoutScene;

namespace Gantry.Engine.Tests.UI.Layout;

public class LayoutGroupBaseTests
{
    [Fact]
    public void A_subclass_gets_its_callbacks_in_order_and_its_children_go_where_it_asks()
    {
        using var ui = new UIFixture();
        var rect = Box("Stairs", ui.Canvas.Transform, 200, 200);
        var stairs = rect.SceneObject.AddComponent<Staircase>();
        // The offsets are given as left, right, top, bottom, so the first step starts at (10, 6).
        stairs.Padding = new RectOffset(10, 0, 6, 0);
        stairs.ChildAlignment = TextAnchor.UpperLeft;
        var steps = Enumerable.Range(0, 3).Select(i => Box("Step" + i, rect, 1, 1)).ToList();
        // Neither this child nor the inactive one below may be counted, which is why the log must
        // say "input-x 3" with five children present.
        var ignored = Element("Ignored", rect, preferred: default, ownSize: new(5, 5));
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        Box("Hidden", rect, 1, 1).SceneObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        // Both axes are measured before either is placed, and horizontal goes before vertical in
        // each phase.
        Assert.Equal(["input-x 3", "input-y", "set-x", "set-y"], stairs.Calls);
        for (var i = 0; i < 3; i++) Assert.Equal((10f + 30 * i, 6f + 20 * i, 25f, 15f), Placed(steps[i], rect));
        Assert.Equal((5f, 5f), (Placed(ignored, rect).Width, Placed(ignored, rect).Height));
        Assert.Equal(new Vector2(10 + 3 * 30, 6 + 3 * 20), new Vector2(LayoutQuery.GetPreferredWidth(rect), LayoutQuery.GetPreferredHeight(rect)));
        // The group itself keeps the raw -1, which stands for no flexible size, and the query
        // turns it into 0.
        Assert.Equal((-1f, 0f), (stairs.FlexibleWidth, LayoutQuery.GetFlexibleWidth(rect)));
    }

    [Fact]
    public void A_scaled_child_is_placed_by_its_scaled_extent()
    {
        using var ui = new UIFixture();
        var rect = Box("Stairs", ui.Canvas.Transform, 200, 200);
        // The factor handed to the placement call must agree with the LocalScale set on the child
        // below. The centred pivot makes the case harder, since the scaled rect grows in all
        // directions from it.
        rect.SceneObject.AddComponent<Staircase>().Scale = 2;
        var step = Box("Step", rect, 1, 1);
        step.Pivot = new Vector2(0.5f, 0.5f);
        step.LocalScale = new Vector3(2, 2, 1);

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        // 25 x 15 scaled twice: its 50 x 30 extent starts at the group's top-left corner.
        var corners = step.GetWorldCorners();
        var origin = rect.GetWorldCorners()[1];
        // Corner 1 is the top left and corner 3 the bottom right. World y points up, so the extent
        // of 30 downwards appears as -30.
        Assert.Equal(new Vector3(0, 0, 0), corners[1] - origin);
        Assert.Equal(new Vector3(50, -30, 0), corners[3] - origin);
    }

    [Fact]
    public void Changing_a_property_queues_one_rebuild_for_the_next_canvas_update()
    {
        using var ui = new UIFixture();
        var rect = Box("Stairs", ui.Canvas.Transform, 200, 200);
        var stairs = rect.SceneObject.AddComponent<Staircase>();
        Box("Step", rect, 1, 1);
        ui.Host.Step();
        // Drops the log of the first layout, so that only rebuilds caused by the changes below are
        // counted.
        stairs.Calls.Clear();

        stairs.Padding = new RectOffset(1, 1, 1, 1);
        stairs.Padding = new RectOffset(2, 2, 2, 2);
        stairs.ChildAlignment = TextAnchor.LowerRight;
        ui.Host.Step();
        // The second step shows that the three changes were merged into one rebuild and none is
        // left over for a later frame.
        ui.Host.Step();

        Assert.Equal(["input-x 1", "input-y", "set-x", "set-y"], stairs.Calls);
    }

    [Fact]
    public void An_alignment_outside_the_nine_points_is_refused_with_an_error()
    {
        using var ui = new UIFixture();
        using var log = Engine.Core.EngineLog.Capture();
        var stairs = Box("Stairs", ui.Canvas.Transform, 200, 200).SceneObject.AddComponent<Staircase>();
        stairs.ChildAlignment = TextAnchor.MiddleRight;

        // A valid, non-default value was set first, so the check below can tell that the setter
        // kept the old value rather than resetting it.
        stairs.ChildAlignment = (TextAnchor)12;

        Assert.Equal(TextAnchor.MiddleRight, stairs.ChildAlignment);
        Assert.Contains(log.Errors, e => e.Message.Contains("Child alignment 12 of 'Canvas/Stairs'"));
    }

    /// <summary>Puts child i at (30 i, 20 i) from the start corner, 25 x 15, and reports the staircase's extent.</summary>
    private sealed class Staircase : LayoutGroup
    {
        public List<string> Calls { get; } = [];

        public float Scale { get; set; } = 1;

        /// <summary>
        /// RectChildren is read only after the base call, and the later callbacks go on using the
        /// same list.
        /// </summary>
        public override void CalculateLayoutInputHorizontal()
        {
            base.CalculateLayoutInputHorizontal();
            Calls.Add($"input-x {RectChildren.Count}");
            // The arguments are minimum, preferred and flexible size. With three children and a
            // left padding of 10 the first two are 10 + 90 = 100.
            SetLayoutInputForAxis(Padding.Horizontal + 30 * RectChildren.Count, Padding.Horizontal + 30 * RectChildren.Count, -1, RectAxis.Horizontal);
        }

        public override void CalculateLayoutInputVertical()
        {
            Calls.Add("input-y");
            SetLayoutInputForAxis(Padding.Vertical + 20 * RectChildren.Count, Padding.Vertical + 20 * RectChildren.Count, 0, RectAxis.Vertical);
        }

        public override void SetLayoutHorizontal()
        {
            Calls.Add("set-x");
            Place(RectAxis.Horizontal, 30, 25);
        }

        public override void SetLayoutVertical()
        {
            Calls.Add("set-y");
            Place(RectAxis.Vertical, 20, 15);
        }

        /// <summary>
        /// Takes the padding off the total to get the content's extent, which GetStartOffset turns
        /// into a start position according to the alignment. With three children across, 100 - 10 =
        /// 90 and an upper left alignment starts at 10, so child 2 lands at 10 + 2 * 30 = 70.
        /// </summary>
        private void Place(RectAxis axis, float step, float size)
        {
            var start = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical));
            for (var i = 0; i < RectChildren.Count; i++) SetChildAlongAxisWithScale(RectChildren[i], axis, start + step * i, size, Scale);
        }
    }
}
