/*
 * Checks how LayoutQuery picks a size when several components on one object offer one, how a NaN
 * size is handled, and how RectBounds measures a subtree. The query tests put real components on a
 * rect and compare the answers with theirs, and the NaN case goes through a complete row layout to
 * show its effect on a neighbour.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using static Gantry.Engine.Tests.UI.Layout.LayoutScene;

namespace Gantry.Engine.Tests.UI.Layout;

public class LayoutQueryTests
{
    [Fact]
    public void A_text_answers_its_preferred_size_and_a_layout_element_outranks_it_where_it_is_set()
    {
        using var ui = new UIFixture();
        var rect = Box("Text", ui.Canvas.Transform, 400, 100);
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "a few words";
        Assert.Equal((label.PreferredWidth, label.PreferredHeight), (LayoutQuery.GetPreferredWidth(rect), LayoutQuery.GetPreferredHeight(rect)));
        // Rules out that the comparison above passes merely because both sides are zero.
        Assert.True(label.PreferredWidth > 0);
        Assert.Equal((0f, 0f), (LayoutQuery.GetMinWidth(rect), LayoutQuery.GetFlexibleWidth(rect)));

        var element = rect.SceneObject.AddComponent<LayoutElement>();
        // Only the width is set here, so the preferred height still comes from the label: sources
        // are chosen per value, not per component.
        element.PreferredWidth = 12;
        element.FlexibleHeight = 3;
        Assert.Equal(12f, LayoutQuery.GetPreferredSize(rect, RectAxis.Horizontal));
        Assert.Equal(label.PreferredHeight, LayoutQuery.GetPreferredSize(rect, RectAxis.Vertical));
        Assert.Equal(3f, LayoutQuery.GetFlexibleSize(rect, RectAxis.Vertical));

        element.MinWidth = 30;
        // A preferred size never falls below the minimum, so the 12 set above is answered as 30.
        Assert.Equal((30f, 30f), (LayoutQuery.GetMinWidth(rect), LayoutQuery.GetPreferredWidth(rect)));

        // A disabled element no longer takes part, and the label's width counts again.
        element.Enabled = false;
        Assert.Equal(label.PreferredWidth, LayoutQuery.GetPreferredWidth(rect));
    }

    [Fact]
    public void A_NaN_size_counts_as_zero_with_an_error_naming_the_child()
    {
        using var ui = new UIFixture();
        using var log = EngineLog.Capture();
        var row = Box("Row", ui.Canvas.Transform, 300, 50);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        Box("Broken", row, 1, 1).SceneObject.AddComponent<NaNElement>();
        var after = Element("After", row, preferred: new(40, 10), ownSize: new(1, 1));

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // The neighbour starts at 0, so the broken child took no width, and the NaN did not spread
        // into the positions after it.
        Assert.Equal((0f, 0f, 40f, 50f), Placed(after, row));
        Assert.Contains(log.Errors, e => e.Message.Contains("'Canvas/Row/Broken'") && e.Message.Contains("NaN"));
    }

    [Fact]
    public void The_bounds_of_a_subtree_are_given_in_the_space_of_another_node()
    {
        using var ui = new UIFixture();
        var parent = Box("Parent", ui.Canvas.Transform, 200, 100);
        var a = Box("A", parent, 50, 20);
        a.AnchoredPosition = new Vector2(10, -10);
        var b = Box("B", a, 30, 30);
        b.AnchoredPosition = new Vector2(100, -40);
        Box("Hidden", parent, 999, 999).SceneObject.SetActive(false);

        // Measures A together with its child B, in the parent's space, so the result spans from
        // A's left and top to B's right and bottom.
        var bounds = RectBounds.CalculateRelativeRectBounds(parent, a);
        // With a single argument the parent's own rect is included as well. The inactive 999 x 999
        // child is left out, or the bounds would exceed 200 x 100.
        var all = RectBounds.CalculateRelativeRectBounds(parent);

        // Parent's pivot is its top-left corner: A spans x 10..60, y -30..-10; B x 110..140, y -80..-50.
        Assert.Equal(new Bounds(new Vector3(10, -80, 0), new Vector3(140, -10, 0)), bounds);
        Assert.Equal(new Bounds(new Vector3(0, -100, 0), new Vector3(200, 0, 0)), all);
    }

    /// <summary>
    /// Reports NaN for the minimum and preferred width only. The heights stay ordinary numbers, so
    /// the error can come only from the horizontal axis.
    /// </summary>
    private sealed class NaNElement : Behaviour, ILayoutElement
    {
        public float MinWidth => float.NaN;
        public float PreferredWidth => float.NaN;
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => 0;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;

        public void CalculateLayoutInputHorizontal()
        {
        }

        public void CalculateLayoutInputVertical()
        {
        }
    }
}
