/*
 * Checks how IrregularLayoutGroup wraps children of differing sizes into rows and which sizes it
 * reports to the layout system. Each test adds children with Element, forces a rebuild of the
 * group's rect and then reads positions through Placed, measured from the group's top-left corner.
 * The rebuild is immediate, so no frame is stepped, and it has to be repeated after every change
 * to children or settings.
 */
using System.Numerics;
using Gantry.Engine.Fonts;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.UI.Widgets.Layout;
using static Gantry.Tests.UI.Widgets.Layout.LayoutBoxes;

namespace Gantry.Tests.UI.Widgets.Layout;

/// <summary>Children wrapping into rows inside a 300 x 200 group; spacing 10 in a row and 10 between rows, no padding unless given.</summary>
public sealed class IrregularLayoutGroupTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RectTransform groupRect;
    private readonly IrregularLayoutGroup group;

    public IrregularLayoutGroupTests()
    {
        var (_, canvas) = HeadlessUIScene.Build(host, 800, 600);
        groupRect = Box("Tags", canvas, 300, 200);
        group = groupRect.SceneObject.AddComponent<IrregularLayoutGroup>();
        group.spacing = 10;
        // Forced expansion would stretch each child to the group's full height and hide the row
        // heights, so it is off except where a test turns it on.
        group.childForceExpandHeight = false;
    }

    public void Dispose() => host.Dispose();

    // Children are "width x height"; expected "left,top,width,height" of each child in list order.
    // A new row lies below the previous one by its own opening child's height (kept as the layout
    // has always done), so the 30-high row after the 60-high one starts 40 further down.
    [Theory]
    [InlineData("100x40 100x40 100x40", false, TextAnchor.UpperLeft, "0,0,100,40 110,0,100,40 0,50,100,40", 90)]
    [InlineData("120x40 400x60 80x30 150x50", false, TextAnchor.UpperLeft, "0,0,120,40 0,70,400,60 0,110,80,30 90,110,150,50", 150)]
    [InlineData("100x40 100x40 100x40", true, TextAnchor.UpperLeft, "0,50,100,40 110,0,100,40 0,0,100,40", 90)]
    [InlineData("150x40 150x40 100x40 50x40", true, TextAnchor.UpperLeft, "0,100,150,40 0,50,150,40 60,0,100,40 0,0,50,40", 140)]
    [InlineData("100x40 100x40 100x40", false, TextAnchor.MiddleRight, "0,55,100,40 110,55,100,40 0,105,100,40", 90)]
    public void Children_wrap_into_rows(string children, bool reverse, TextAnchor alignment, string expected, float preferredHeight)
    {
        // Reversed, the children are placed from last to first: the last one opens the top row and
        // the first ends up in the bottom row.
        group.reverseArrangement = reverse;
        // With MiddleRight the 90 high block is centred in 200, so it starts at (200 - 90) / 2 =
        // 55, while the rows still begin at the left edge.
        group.ChildAlignment = alignment;
        var rects = children.Split(' ').Select((size, i) =>
        {
            var parts = size.Split('x').Select(float.Parse).ToArray();
            return Element("Child" + i, groupRect, parts[0], parts[1]);
        }).ToList();

        LayoutRebuilder.ForceRebuildLayoutImmediate(groupRect);

        // Three widths of 100 with two gaps need 320, over the 300 available, so the third wraps.
        // A child of 400 gets a row to itself and keeps its width.
        Assert.Equal(expected, string.Join(' ', rects.Select(rect => Placed(rect, groupRect))));
        // A row counts with its opening child's height: 40 + 60 + 30 and two gaps of 10 make 150,
        // although the last row holds a child 50 high.
        Assert.Equal(preferredHeight, group.PreferredHeight);
    }

    [Fact]
    public void The_group_reports_its_own_width_and_only_its_padding_when_empty()
    {
        group.Padding = new RectOffset(5, 7, 3, 4);
        LayoutRebuilder.ForceRebuildLayoutImmediate(groupRect);
        Assert.Equal((12f, 12f, 0f, 7f, 7f, 0f), (group.MinWidth, group.PreferredWidth, group.FlexibleWidth, group.MinHeight, group.PreferredHeight, group.FlexibleHeight));

        Element("Only", groupRect, 50, 20);
        LayoutRebuilder.ForceRebuildLayoutImmediate(groupRect);
        // The preferred width comes from the group and not from the child's 50: 300 less 12 of
        // padding and one spacing of 10 is 278.
        Assert.Equal((-11f, 278f, -1f), (group.MinWidth, group.PreferredWidth, group.FlexibleWidth));
        // The height does follow the child: 20 plus the padding of 3 and 4.
        Assert.Equal(27f, group.PreferredHeight);
    }

    [Fact]
    public void Force_expanded_heights_give_every_child_the_whole_inner_height_and_own_sizes_stay_when_not_controlled()
    {
        group.childForceExpandHeight = true;
        var a = Element("A", groupRect, 100, 40);
        var b = Element("B", groupRect, 100, 40);
        LayoutRebuilder.ForceRebuildLayoutImmediate(groupRect);
        Assert.Equal("0,0,100,200 110,0,100,200", $"{Placed(a, groupRect)} {Placed(b, groupRect)}");

        group.childForceExpandHeight = false;
        group.childControlWidth = group.childControlHeight = false;
        group.childScaleWidth = true;
        // The pass above stretched both children to 200, and without size control the group leaves
        // sizes alone, so they have to be set again by hand.
        a.SizeDelta = new Vector2(100, 40);
        // Scaled, b takes 150 in the row, and 100 + 10 + 150 still fits in 300. Placed reports the
        // unscaled rect, hence a width of 100.
        b.LocalScale = new Vector3(1.5f, 1, 1);
        b.SizeDelta = new Vector2(100, 30);
        LayoutRebuilder.ForceRebuildLayoutImmediate(groupRect);
        Assert.Equal("0,0,100,40 110,0,100,30", $"{Placed(a, groupRect)} {Placed(b, groupRect)}");
    }
}
