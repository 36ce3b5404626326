/*
 * Checks how a RectTransform turns anchors, pivot, size and offsets into a rectangle, a local
 * position and world corners, and how it takes over from a plain Transform. Each test creates its
 * HeadlessHost before any scene object, since new objects land in that host's world. The layout
 * tests share one setup, a child rect under a 200 x 100 parent rect, then set the child's
 * properties and read the derived values back.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using static Gantry.Engine.Tests.Core.RotationTests;

namespace Gantry.Engine.Tests.Scene;

public class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span times the parent size plus sizeDelta, and the rect starts at minus
    /// pivot times size. The third row gives 200 - 20 = 180 by 100 - 10 = 90, starting at (-90,
    /// -45). The pivot lands on its anchor point plus anchoredPosition: in the last row x is 100 -
    /// 4 = 96.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Placements => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect in own space, pivot in parent space
        // (the parent is a 200 x 100 rect centred on its origin)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 20), new(0, 0), new(-20, -10, 40, 20), new(0, 0) },
        { new(0, 0), new(0, 0), new(0, 0), new(40, 20), new(5, 5), new(0, 0, 40, 20), new(-95, -45) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -10), new(0, 0), new(-90, -45, 180, 90), new(0, 0) },
        { new(0, 1), new(1, 1), new(0.5f, 1f), new(0, 30), new(0, 0), new(-100, -30, 200, 30), new(0, 50) },
        { new(1, 0), new(1, 1), new(1f, 0f), new(10, 0), new(-4, 0), new(-10, 0, 10, 100), new(96, -50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, Rect expectedRect, Vector2 expectedPivotInParent)
    {
        using var host = new HeadlessHost();
        var (_, rect) = MakeInParent();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchored;

        Assert.Equal(expectedRect, rect.Rect);
        AssertClose(new Vector3(expectedPivotInParent, 0), rect.LocalPosition);
    }

    [Fact]
    public void Offsets_and_SetSizeWithCurrentAnchors_agree_with_SizeDelta()
    {
        using var host = new HeadlessHost();
        var (_, rect) = MakeInParent();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Offsets are measured from the anchor corners, so the size is 200 - 10 - 30 = 160 by 100
        // - 20 - 40 = 40. SizeDelta is OffsetMax minus OffsetMin, and AnchoredPosition is
        // OffsetMin plus pivot times SizeDelta, here 10 - 20 and 20 - 30.
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(-80, -20, 160, 40), rect.Rect);
        Assert.Equal(new Vector2(-40, -60), rect.SizeDelta);
        Assert.Equal(new Vector2(-10, -10), rect.AnchoredPosition);

        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 50);
        Assert.Equal(50f, rect.Rect.Width);
        Assert.Equal(40f, rect.Rect.Height);
    }

    [Fact]
    public void World_corners_follow_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var (parent, rect) = MakeInParent();
        parent.LocalPosition = new Vector3(1000, 500, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        rect.SizeDelta = new Vector2(40, 20);
        rect.AnchoredPosition = new Vector2(10, 0);

        // Corners run lower left, upper left, upper right, lower right. The lower left is (10 -
        // 20, -10) in the parent, which doubled and moved by (1000, 500) gives (980, 480).
        var corners = rect.GetWorldCorners();
        AssertClose(new Vector3(980, 480, 0), corners[0]);
        AssertClose(new Vector3(980, 520, 0), corners[1]);
        AssertClose(new Vector3(1060, 520, 0), corners[2]);
        AssertClose(new Vector3(1060, 480, 0), corners[3]);

        rect.Position = new Vector3(1000, 500, 0);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_one_in_place()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        var sceneObject = new SceneObject("ui");
        sceneObject.Transform.SetParent(parent);
        var child = new SceneObject("child").Transform;
        child.SetParent(sceneObject.Transform);
        var old = sceneObject.Transform;

        // The swap has to carry over both the parent link and the child link, and it leaves the
        // old transform dead, so references held from before must be fetched again.
        var rect = sceneObject.AddComponent<RectTransform>();

        Assert.Same(rect, sceneObject.Transform);
        Assert.Same(parent, rect.Parent);
        Assert.Same(rect, child.Parent);
        Assert.Same(rect, parent.GetChild(0));
        Assert.False(EngineObject.IsAlive(old));
        // A second request returns the rect transform already there.
        Assert.Same(rect, sceneObject.AddComponent<RectTransform>());
    }

    /// <summary>
    /// Needs a live host. Local values are kept on parenting, so the child's layout starts from its
    /// defaults.
    /// </summary>
    private static (RectTransform Parent, RectTransform Child) MakeInParent()
    {
        var parent = new SceneObject("parent", withRect: true).RectTransform!;
        parent.SizeDelta = new Vector2(200, 100);
        var child = new SceneObject("child", withRect: true).RectTransform!;
        child.SetParent(parent, keepWorldPose: false);
        return (parent, child);
    }
}
