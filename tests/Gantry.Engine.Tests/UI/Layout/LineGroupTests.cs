/*
 * Checks where row and column layout groups put their children and what sizes the groups report
 * for themselves. Each test builds a group with its children under the fixture's canvas, runs a
 * layout pass, and compares rects measured from the group's top-left corner. The pass is either a
 * forced rebuild of one group or a host step, which lets pending layout run within a frame.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using static Gantry.Engine.Tests.UI.Layout.LayoutScene;

namespace Gantry.Engine.Tests.UI.Layout;

public class LineGroupTests
{
    // Two children: A prefers 50 x 30 and is itself 40 x 20; B prefers 100 x 60 and is 80 x 40.
    // Padding left 10, right 20, top 5, bottom 15; spacing 10. A row is 400 x 200, a column 200 x 400.
    // Expected: "left,top,width,height" of A, then of B, from the group's top-left corner.
    [Theory]
    [InlineData(false, TextAnchor.UpperLeft, true, true, true, true, "10,5,155,180 175,5,205,180")]
    [InlineData(false, TextAnchor.MiddleCenter, true, true, false, false, "115,80,50,30 175,65,100,60")]
    [InlineData(false, TextAnchor.LowerRight, false, false, false, false, "250,165,40,20 300,145,80,40")]
    [InlineData(false, TextAnchor.UpperCenter, false, false, true, true, "70,5,40,20 240,5,80,40")]
    [InlineData(false, TextAnchor.MiddleLeft, true, false, false, false, "10,85,50,20 70,75,100,40")]
    [InlineData(true, TextAnchor.UpperRight, true, true, true, true, "10,5,170,170 10,185,170,200")]
    [InlineData(true, TextAnchor.MiddleRight, true, true, false, false, "130,145,50,30 80,185,100,60")]
    [InlineData(true, TextAnchor.LowerLeft, false, false, false, false, "10,315,40,20 10,345,80,40")]
    [InlineData(true, TextAnchor.LowerCenter, false, true, true, false, "75,285,40,30 55,325,80,60")]
    public void Places_children_by_alignment_size_control_and_force_expand(
        bool vertical, TextAnchor alignment, bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight, string expected)
    {
        using var ui = new UIFixture();
        var groupRect = vertical ? Box("Column", ui.Canvas.Transform, 200, 400) : Box("Row", ui.Canvas.Transform, 400, 200);
        HorizontalOrVerticalLayoutGroup group = vertical
            ? groupRect.SceneObject.AddComponent<VerticalLayoutGroup>()
            : groupRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // RectOffset takes left, right, top, bottom. A row keeps 400 - 10 - 20 = 370 of width and
        // 200 - 5 - 15 = 180 of height. With everything controlled and expanded, the spare 370 -
        // 10 - 150 = 210 is halved, giving A 50 + 105 = 155 and B 100 + 105 = 205.
        group.Padding = new RectOffset(10, 20, 5, 15);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = controlWidth;
        group.ChildControlHeight = controlHeight;
        // Expansion without size control widens a child's slot, not the child. In the UpperCenter
        // row the spare 240 makes slots of 160 and 200, and A sits centred in its slot at 10 +
        // (160 - 40) / 2 = 70.
        group.ChildForceExpandWidth = expandWidth;
        group.ChildForceExpandHeight = expandHeight;
        var a = Element("A", groupRect, preferred: new(50, 30), ownSize: new(40, 20));
        var b = Element("B", groupRect, preferred: new(100, 60), ownSize: new(80, 40));

        LayoutRebuilder.ForceRebuildLayoutImmediate(groupRect);

        Assert.Equal(expected, $"{Describe(a, groupRect)} {Describe(b, groupRect)}");
    }

    /// <summary>
    /// The row's 105 lies halfway between the minimum total of 60 and the preferred total of 150,
    /// so each child gets its minimum plus half of its own range: 20 + 15 = 35 and 40 + 30 = 70.
    /// </summary>
    [Fact]
    public void A_row_smaller_than_its_children_would_like_shares_the_shortfall_between_minimum_and_preferred_sizes()
    {
        using var ui = new UIFixture();
        var row = Box("Row", ui.Canvas.Transform, 105, 50);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Only width expansion is switched off; the children still fill the row's 50 of height
        // although they prefer 10.
        group.ChildForceExpandWidth = false;
        var a = Element("A", row, preferred: new(50, 10), ownSize: new(1, 1), min: new(20, 0));
        var b = Element("B", row, preferred: new(100, 10), ownSize: new(1, 1), min: new(40, 0));

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        Assert.Equal((0f, 0f, 35f, 50f), Placed(a, row));
        Assert.Equal((35f, 0f, 70f, 50f), Placed(b, row));
        Assert.Equal((60f, 150f), (group.MinWidth, group.PreferredWidth));
    }

    /// <summary>
    /// B starts at -5 + 40 - 10 = 25 and so overlaps A by 10. The preferred width is 40 + 40 - 10 -
    /// 5 = 65, which shows that neither negative is clamped to zero.
    /// </summary>
    [Fact]
    public void Negative_spacing_and_padding_are_used_as_given()
    {
        using var ui = new UIFixture();
        var row = Box("Row", ui.Canvas.Transform, 300, 50);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = -10;
        group.Padding = new RectOffset(-5, 0, -3, 0);
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var a = Box("A", row, 40, 20);
        var b = Box("B", row, 40, 20);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        Assert.Equal((-5f, -3f, 40f, 20f), Placed(a, row));
        Assert.Equal((25f, -3f, 40f, 20f), Placed(b, row));
        Assert.Equal(65f, group.PreferredWidth);
    }

    [Fact]
    public void A_child_that_ignores_layout_keeps_its_place_and_an_inactive_child_takes_no_room()
    {
        using var ui = new UIFixture();
        var row = Box("Row", ui.Canvas.Transform, 300, 50);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var a = Element("A", row, preferred: new(50, 10), ownSize: new(1, 1));
        var ignored = Element("Ignored", row, preferred: new(70, 10), ownSize: new(33, 44));
        // Anchor and pivot are both top-left and y points up, so -7 reads back as 7 below the
        // row's top edge.
        ignored.AnchoredPosition = new Vector2(120, -7);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var hidden = Element("Hidden", row, preferred: new(60, 10), ownSize: new(1, 1));
        hidden.SceneObject.SetActive(false);
        var b = Element("B", row, preferred: new(100, 10), ownSize: new(1, 1));
        ui.Host.Step();

        Assert.Equal((50f, 0f, 100f, 50f), Placed(b, row));
        Assert.Equal((120f, 7f, 33f, 44f), Placed(ignored, row));
        Assert.Equal(150f, group.PreferredWidth);

        // No rebuild is requested by hand: activation alone has to make the next step lay the row
        // out again. Hidden then takes its sibling place at 50 and pushes B to 50 + 60 = 110.
        hidden.SceneObject.SetActive(true);
        ui.Host.Step();

        Assert.Equal((50f, 0f, 60f, 50f), Placed(hidden, row));
        Assert.Equal((110f, 0f, 100f, 50f), Placed(b, row));
    }

    /// <summary>
    /// The panel and rows start far too small, so sizes must be known from the cells upwards before
    /// anything is placed. The widest row makes the panel 102 wide, and the second row starts at 4
    /// + 15 + 6 = 25.
    /// </summary>
    [Fact]
    public void Nested_groups_take_their_sizes_from_the_inside_and_their_places_from_the_outside_in_one_rebuild()
    {
        using var ui = new UIFixture();
        var panel = Box("Panel", ui.Canvas.Transform, 10, 10);
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(4, 4, 4, 4);
        column.Spacing = 6;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        var fitter = panel.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (var r = 0; r < 2; r++)
        {
            var row = Box("Row" + r, panel, 1, 1);
            var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            line.Spacing = 2;
            line.ChildForceExpandWidth = line.ChildForceExpandHeight = false;
            for (var c = 0; c < 3; c++) Element($"Cell{r}{c}", row, preferred: new(20 + 10 * r, 15), ownSize: new(1, 1));
            rows.Add(row);
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        // Rows: 3 x 20 + 2 x 2 = 64 and 3 x 30 + 4 = 94 wide, 15 high each.
        Assert.Equal(new Vector2(4 + 94 + 4, 4 + 15 + 6 + 15 + 4), panel.Rect.Size);
        Assert.Equal((4f, 4f, 64f, 15f), Placed(rows[0], panel));
        Assert.Equal((4f, 25f, 94f, 15f), Placed(rows[1], panel));
        Assert.Equal((32f, 0f, 30f, 15f), Placed((RectTransform)rows[1].GetChild(1), rows[1]));
    }

    /// <summary>
    /// Joins the numbers in the order the theory's expected strings use; whole values print without
    /// decimals, so the text compares exactly.
    /// </summary>
    private static string Describe(RectTransform rect, RectTransform group)
    {
        var (left, top, width, height) = Placed(rect, group);
        return $"{left},{top},{width},{height}";
    }
}
