/*
 * Covers two components that keep elements clear of the screen edges. UIIndentAdjuster shifts
 * horizontal anchors by indents that are set through a static call and reach the enabled
 * adjusters, so those tests need no frame. UIAlign copies the side padding of whichever of its two
 * grids is active to a left and a right element, which happens while host.Step runs.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.ScrollList;
using Gantry.UI.Widgets.Layout;
using static Gantry.Tests.UI.Widgets.Layout.LayoutBoxes;

namespace Gantry.Tests.UI.Widgets.Layout;

/// <summary>Screen-edge indents on anchors, and edge elements lined up with a shown grid's padding.</summary>
public sealed class IndentAndAlignTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform canvas;

    public IndentAndAlignTests()
    {
        (_, canvas) = HeadlessUIScene.Build(host, 1920, 1080);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The vertical anchors get the uneven values 0.2 and 0.7 so that a change to them by a
    /// horizontal indent would show.
    /// </summary>
    private RectTransform Anchored(float min, float max)
    {
        var rect = Box("Element", canvas, 10, 10);
        rect.AnchorMin = new Vector2(min, 0.2f);
        rect.AnchorMax = new Vector2(max, 0.7f);
        return rect;
    }

    [Theory]
    [InlineData(0f, 1f, 0.05f, 0.05f, 0.05f, 0.95f)]
    [InlineData(1f, 1f, 0.05f, 0.05f, 0.95f, 0.95f)]
    [InlineData(0f, 0f, 0.05f, 0.05f, 0.05f, 0.05f)]
    [InlineData(0.5f, 0.5f, 0.05f, 0.05f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0.1f, 0f, 0.1f, 1f)]
    [InlineData(0.02f, 0.99f, 0.05f, 0.03f, 0.07f, 0.96f)]
    public void Anchors_near_an_edge_move_inwards_by_the_indent(float min, float max, float left, float right, float indentedMin, float indentedMax)
    {
        var rect = Anchored(min, max);
        rect.SceneObject.AddComponent<UIIndentAdjuster>();

        // Each anchor is judged alone: near 0 it gains the left indent, near 1 it loses the right
        // one, and in the middle it stays. For example 0.02 + 0.05 = 0.07 and 0.99 - 0.03 = 0.96.
        UIIndentAdjuster.SetIndents(left, right);

        Assert.Equal(indentedMin, rect.AnchorMin.X, 4);
        Assert.Equal(indentedMax, rect.AnchorMax.X, 4);
        Assert.Equal((0.2f, 0.7f), (rect.AnchorMin.Y, rect.AnchorMax.Y));
    }

    [Fact]
    public void Indents_reach_enabled_adjusters_start_again_from_the_template_and_come_off_at_zero()
    {
        var on = Anchored(0, 1);
        var adjuster = on.SceneObject.AddComponent<UIIndentAdjuster>();
        var off = Anchored(0, 1);
        var disabled = off.SceneObject.AddComponent<UIIndentAdjuster>();
        disabled.Enabled = false;

        UIIndentAdjuster.SetIndents(0.05f, 0.05f);
        // The second call starts from the original anchors, so the left one ends at 0.1 and not at
        // 0.05 + 0.1 = 0.15.
        UIIndentAdjuster.SetIndents(0.1f, 0.05f);
        Assert.Equal((0.1f, 0.95f), (on.AnchorMin.X, on.AnchorMax.X));
        Assert.Equal((0f, 1f), (off.AnchorMin.X, off.AnchorMax.X));

        UIIndentAdjuster.SetIndents(0, 0);
        Assert.Equal((0f, 1f), (on.AnchorMin.X, on.AnchorMax.X));

        UIIndentAdjuster.SetIndents(0.05f, 0.05f);
        // An adjuster added after the call picks up the indents in force as it is added.
        var late = Anchored(0, 1);
        late.SceneObject.AddComponent<UIIndentAdjuster>();
        Assert.Equal((0.05f, 0.95f), (late.AnchorMin.X, late.AnchorMax.X));
        Assert.Contains(adjuster, UIIndentAdjuster.curAdjusters);
        Assert.DoesNotContain(disabled, UIIndentAdjuster.curAdjusters);
    }

    [Fact]
    public void Edges_line_up_with_the_padding_of_the_grid_shown_and_again_each_time_it_shows()
    {
        var wide = Grid("Wide", new RectOffset(30, 40, 0, 0));
        var narrow = Grid("Narrow", new RectOffset(5, 6, 0, 0));
        narrow.SceneObject.SetActive(false);
        var left = Box("Left", canvas, 10, 10);
        var right = Box("Right", canvas, 10, 10);
        // The x already matches the wide grid's right padding of 40; the y of 7 shows that
        // aligning leaves the vertical position alone.
        right.AnchoredPosition = new Vector2(-40, 7);
        var align = new SceneObject("Align").AddComponent<UIAlign>();
        (align.oSALGrid1, align.oSALGrid3, align.Left, align.Right) = (wide, narrow, left, right);

        host.Step();
        Assert.Equal((new Vector2(30, 0), new Vector2(-40, 7)), (left.AnchoredPosition, right.AnchoredPosition));

        wide.SceneObject.SetActive(false);
        narrow.SceneObject.SetActive(true);
        host.Step();
        // Right padding becomes a negative x, because the element moves inwards from the right: 6
        // gives -6.
        Assert.Equal((5f, -6f), (left.AnchoredPosition.X, right.AnchoredPosition.X));

        // Showing the first grid a second time must align again, so the component cannot treat a
        // grid as done after its first showing.
        narrow.SceneObject.SetActive(false);
        wide.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal((30f, -40f), (left.AnchoredPosition.X, right.AnchoredPosition.X));
    }

    /// <summary>
    /// The padding is set on the adapter's parameters, which is where UIAlign finds it; RectOffset
    /// takes left, right, top, bottom.
    /// </summary>
    private TemplateGridAdapter Grid(string name, RectOffset padding)
    {
        var grid = Box(name, canvas, 100, 100).SceneObject.AddComponent<TemplateGridAdapter>();
        grid.Parameters.GroupPadding = padding;
        return grid;
    }
}
