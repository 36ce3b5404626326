/*
 * Checks three helpers that work out sizes and spacing from the free length of a rect: a grid
 * filler, an even spacer for line groups and LightLayoutGroup, which places its children itself.
 * The private builders Grid, LightStack and Child make bare rects without a canvas, and the
 * theories feed them numbers worked out by hand. The grid filler and the light stack are mostly
 * driven by calling their refresh methods directly, whereas the spacer and the grid's reaction to
 * new children need host.Step. Logged errors are captured so that a bad direction can be checked.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.TextMesh;
using Gantry.UI.Widgets.Layout;

namespace Gantry.Tests.UI.Widgets.Layout;

/// <summary>The grid fill, the even spacing of a line group and the light stack, on plain rects in a headless engine.</summary>
public sealed class LayoutHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = EngineLog.Capture();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The count is how many cells fit with gaps of 20: (800 + 20) / (180 + 20) gives 4. Auto
    /// spacing shares the rest, (800 - 4 x 180) / 3 = 26.67, and a limit of -1 is off. Auto cell
    /// size uses the original gap of 20 even when spacing is computed too: with padding 50, (700 -
    /// 2 x 20) / 3 = 220 beside a spacing of 80. When not even one cell fits, the count is still 1
    /// and the spacing stays as it was.
    /// </summary>
    public static TheoryData<float, int, float, bool, float, float, bool, int, float, float> Grids => new()
    {
        // length, padding, cell, auto spacing, min, max, auto cell size -> line count, spacing, cell
        { 800, 0, 180, true, -1, -1, false, 4, 20 + 20 / 3f, 180 },
        { 800, 0, 180, false, -1, -1, true, 4, 20, 185 },
        { 800, 50, 180, true, -1, 40, false, 3, 40, 180 },
        { 800, 50, 180, true, -1, -1, true, 3, 80, 220 },
        { 1000, 0, 200, true, 10, -1, false, 4, 10 + 170 / 3f, 200 },
        { 1000, 0, 200, true, 10, 40, false, 4, 40, 200 },
        { 150, 0, 180, true, -1, -1, true, 1, 20, 150 },
        { 0, 0, 180, true, -1, -1, true, 1, 20, 180 },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_fitted_grid_counts_its_line_and_spreads_or_widens_its_cells(float length, int padding, float cellLength, bool autoSpace, float min, float max, bool autoCell,
        int lineCount, float spacing, float cell)
    {
        // Both axes run with the same numbers, since the result must depend only on the length
        // along the chosen axis.
        foreach (var horizontal in new[] { true, false })
        {
            var (grid, extra) = Grid(length, padding, horizontal);
            grid.CellSize = new Vector2(cellLength, cellLength);
            (extra.isAutoCalSpace, extra.minSpacing, extra.maxSpacing, extra.isAutoCellSize) = (autoSpace, min, max, autoCell);

            extra.RefreshSize();

            var axis = horizontal ? 0 : 1;
            Assert.Equal(lineCount, extra.GetLineCount());
            Assert.Equal(spacing, grid.Spacing[axis], 3);
            Assert.Equal(cell, grid.CellSize[axis], 3);
            // The axis across the line must keep its spacing and cell size.
            Assert.Equal((20f, cellLength), (grid.Spacing[1 - axis], grid.CellSize[1 - axis]));
        }
    }

    [Fact]
    public void A_fitted_grid_refreshes_when_created_and_when_its_child_count_changes_but_not_on_a_resize()
    {
        var (grid, extra) = Grid(800, 0, horizontal: true);
        Assert.Equal(4, extra.lineCount);

        // A resize alone leaves the count at 4, although 1200 would hold (1200 + 20) / 200 = 6
        // cells.
        grid.SceneObject.RectTransform!.SizeDelta = new Vector2(1200, 800);
        host.Step();
        Assert.Equal(4, extra.lineCount);

        // The new child triggers the refresh, which then also takes in the width set earlier, so
        // the count becomes 6.
        new SceneObject("cell", withRect: true).Transform.SetParent(grid.Transform);
        host.Step();
        Assert.Equal((6, 1), (extra.lineCount, extra.oldCount));
    }

    /// <summary>
    /// The gap is the free length divided by one more than the number of children, then held within
    /// the limits: (1000 - 600) / 4 = 100; (900 - 400) / 5 = 100, cut to 60; and (500 - 600) / 4 is
    /// negative, so it is raised to 15.
    /// </summary>
    [Theory]
    [InlineData(true, 1000, 3, 200, -1, -1, 100)]
    [InlineData(false, 900, 4, 100, -1, 60, 60)]
    [InlineData(true, 500, 3, 200, 15, -1, 15)]
    public void An_even_line_group_shares_its_free_length_between_and_around_its_children(bool horizontal, float length, int children, float size, float min, float max, float gap)
    {
        var group = new SceneObject("Group", withRect: true);
        group.RectTransform!.SizeDelta = horizontal ? new Vector2(length, 50) : new Vector2(50, length);
        var layout = horizontal ? (HorizontalOrVerticalLayoutGroup)group.AddComponent<HorizontalLayoutGroup>() : group.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < children; i++) Child(group.Transform, "child" + i, new Vector2(size, size));
        // Neither the inactive child nor the one that ignores layout may count; either would take
        // up length and add a gap.
        Child(group.Transform, "hidden", new Vector2(size, size)).SceneObject.SetActive(false);
        Child(group.Transform, "ignored", new Vector2(size, size)).SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var extra = group.AddComponent<LayoutGroupExtra>();
        (extra.minSpacing, extra.maxSpacing) = (min, max);

        host.Step();

        // The test does not set the direction; the component finds it from the kind of layout
        // group beside it.
        Assert.Equal(horizontal, extra.isHorizontal);
        Assert.Equal(gap, layout.Spacing, 3);
    }

    [Fact]
    public void A_light_stack_gives_images_their_size_and_two_spacings_and_texts_their_text_size_and_one()
    {
        var (stack, group) = LightStack(LightLayoutGroup.Direction.Vertical_TopToBottom);
        var first = Child(group.Transform, "first", new Vector2(80, 50));
        // The rect's height of 5 must play no part, because a text is measured by its preferred
        // height. Child also adds an Image, and the object still has to be treated as a text.
        var text = Child(group.Transform, "text", new Vector2(80, 5)).SceneObject.AddComponent<TextMeshText>();
        text.Text = "Two words";
        var last = Child(group.Transform, "last", new Vector2(80, 50));

        stack.RefreshSelfSize();

        // Guards the sums below, which would prove little if the text measured zero.
        Assert.True(text.PreferredHeight > 0);
        // The image takes 50 plus two spacings of 10, so the text starts 70 down; the text then
        // takes its own height plus a single spacing.
        Assert.Equal((0f, -70f), (first.AnchoredPosition.Y, text.RectTransform!.AnchoredPosition.Y));
        Assert.Equal(-70 - text.PreferredHeight - 10, last.AnchoredPosition.Y, 3);
        Assert.Equal(70 + text.PreferredHeight + 10 + 70, group.RectTransform!.Rect.Height, 3);
        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1)), (first.AnchorMin, first.Pivot));
    }

    /// <summary>
    /// Without a least size each child takes 50 + 2 x 10 = 70. A least size of 80 makes a vertical
    /// step 80 + 10 = 90, with one spacing, but a horizontal one 50 + 80 + 2 x 10 = 150. The
    /// group's length is the sum of the steps, and positions go negative when the stack runs down
    /// or to the left.
    /// </summary>
    public static TheoryData<LightLayoutGroup.Direction, float, float[], float, Vector2> Stacks => new()
    {
        // direction, least size -> positions along the axis, own length, anchor and pivot
        { LightLayoutGroup.Direction.Vertical_TopToBottom, 0, [0, -70], 140, new Vector2(0, 1) },
        { LightLayoutGroup.Direction.Vertical_TopToBottom, 80, [0, -90], 180, new Vector2(0, 1) },
        { LightLayoutGroup.Direction.Vertical_BottomToTop, 0, [0, 70], 140, Vector2.Zero },
        { LightLayoutGroup.Direction.Horizontal_LeftToRight, 0, [0, 70], 140, new Vector2(0, 1) },
        { LightLayoutGroup.Direction.Horizontal_LeftToRight, 80, [0, 150], 300, new Vector2(0, 1) },
        { LightLayoutGroup.Direction.Horizontal_RightToLeft, 0, [0, -70], 140, Vector2.One },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void A_light_stack_runs_in_its_direction_and_the_least_size_replaces_a_height_but_adds_to_a_width(
        LightLayoutGroup.Direction direction, float minSize, float[] positions, float length, Vector2 corner)
    {
        var (stack, group) = LightStack(direction);
        stack.MinSize = minSize;
        // Has to be added first, as isIgnoreFirst goes by child order; at 500 x 500 it would upset
        // every expected number if it were counted.
        Child(group.Transform, "background", new Vector2(500, 500));
        stack.isIgnoreFirst = true;
        var placed = new[] { Child(group.Transform, "a", new Vector2(50, 50)), Child(group.Transform, "b", new Vector2(50, 50)) };
        // A child with a canvas group at alpha 0 takes no room, just like the inactive one below.
        Child(group.Transform, "faded", new Vector2(50, 50)).SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        Child(group.Transform, "off", new Vector2(50, 50)).SceneObject.SetActive(false);

        stack.RefreshSelfSize();

        var vertical = direction is LightLayoutGroup.Direction.Vertical_TopToBottom or LightLayoutGroup.Direction.Vertical_BottomToTop;
        Assert.Equal(positions, placed.Select(rect => vertical ? rect.AnchoredPosition.Y : rect.AnchoredPosition.X));
        Assert.Equal(length, vertical ? group.RectTransform!.Rect.Height : group.RectTransform!.Rect.Width);
        Assert.All(placed, rect => Assert.Equal((corner, corner, corner), (rect.AnchorMin, rect.AnchorMax, rect.Pivot)));
        // The skipped background keeps its centred anchors, so it is left out of the placing as
        // well as the length.
        Assert.Equal(new Vector2(0.5f, 0.5f), group.Transform.GetChild(0).SceneObject.RectTransform!.AnchorMin);
    }

    [Fact]
    public void InitComponent_gives_taking_part_children_a_canvas_group_and_a_bad_direction_is_an_error()
    {
        // 7 is not a defined direction. The cast compiles because C# enums accept any value of
        // their underlying type.
        var (stack, group) = LightStack((LightLayoutGroup.Direction)7);
        stack.isIgnoreFirst = true;
        var first = Child(group.Transform, "background", new Vector2(10, 10));
        var second = Child(group.Transform, "item", new Vector2(10, 10));

        stack.InitComponent();
        stack.RefreshSelfSize();

        Assert.Null(first.SceneObject.GetComponent<CanvasGroup>());
        Assert.NotNull(second.SceneObject.GetComponent<CanvasGroup>());
        Assert.Contains(log.Errors, e => e.Message.Contains("light layout direction 7"));
        // On the unknown direction the group keeps the height of 100 that LightStack gave it.
        Assert.Equal(100f, group.RectTransform!.Rect.Height);
    }

    /// <summary>
    /// Anchors count upwards, so Top is y = 1 and Down is y = 0, while Left is x = 0 and Right x =
    /// 1; MidTop therefore gives (0.5, 1).
    /// </summary>
    [Theory]
    [InlineData(LightLayoutGroup.FitMode.LeftTop, 0, 1)]
    [InlineData(LightLayoutGroup.FitMode.MidMid, 0.5f, 0.5f)]
    [InlineData(LightLayoutGroup.FitMode.RightDown, 1, 0)]
    [InlineData(LightLayoutGroup.FitMode.MidTop, 0.5f, 1)]
    public void Fit_modes_name_their_anchor_point(LightLayoutGroup.FitMode mode, float x, float y) =>
        Assert.Equal(new Vector2(x, y), LightLayoutGroup.GetFitModeAnchorVector2(mode));

    /// <summary>
    /// The cell size and gap are set before the extra component is added, because it already counts
    /// its line on creation. The length and the padding at both ends go on the tested axis, and the
    /// other axis is a fixed 300.
    /// </summary>
    private static (GridLayoutGroup Grid, GridLayoutGroupExtra Extra) Grid(float length, int padding, bool horizontal)
    {
        var sceneObject = new SceneObject("Grid", withRect: true);
        sceneObject.RectTransform!.SizeDelta = horizontal ? new Vector2(length, 300) : new Vector2(300, length);
        var grid = sceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = horizontal ? new RectOffset(padding, padding, 0, 0) : new RectOffset(0, 0, padding, padding);
        grid.CellSize = new Vector2(180, 180);
        grid.Spacing = new Vector2(20, 20);
        var extra = sceneObject.AddComponent<GridLayoutGroupExtra>();
        extra.isHorizontal = horizontal;
        return (grid, extra);
    }

    /// <summary>
    /// Starts the group at 100 x 100, a size none of the stacking results share, so a refresh that
    /// did nothing would be noticed.
    /// </summary>
    private static (LightLayoutGroup Stack, SceneObject Group) LightStack(LightLayoutGroup.Direction direction)
    {
        var group = new SceneObject("Stack", withRect: true);
        group.RectTransform!.SizeDelta = new Vector2(100, 100);
        var stack = group.AddComponent<LightLayoutGroup>();
        (stack.type, stack.top, stack.spacing) = (direction, 0, 10);
        return (stack, group);
    }

    /// <summary>
    /// Anchors start in the centre, which differs from every corner the light stack assigns, so a
    /// child the stack has placed can be told from one it skipped.
    /// </summary>
    private static RectTransform Child(Transform parent, string name, Vector2 size)
    {
        var child = new SceneObject(name, withRect: true);
        child.Transform.SetParent(parent, keepWorldPose: false);
        var rect = child.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        child.AddComponent<Image>();
        return rect;
    }
}
