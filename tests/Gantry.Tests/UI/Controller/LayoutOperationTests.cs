/*
 * Calls the controller's layout, position and placement operations directly from C# and compares
 * the resulting rectangles and tweens. The constructor sets the screen size, then builds a 400 x
 * 300 window carrying the controller and a 100 x 100 box inside it, and steps one frame before any
 * test begins. Expected numbers in the tests follow from these sizes. Tests of objects on
 * different canvases compare screen positions, because local positions there have no common
 * origin.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;
using Gantry.Tests.UI.Widgets.Motion;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Layout;
using Gantry.Util;
using Gantry.Util.Transforms;

namespace Gantry.Tests.UI.Controller;

/// <summary>
/// The controller's layout, position and placement operations on a UI under the camera-space canvas
/// of <see cref="MotionScene"/> (1920 x 1080 here), with an overlay canvas beside it for crossings.
/// </summary>
public sealed class LayoutOperationTests : IDisposable
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly MotionScene scene = new();
    private readonly UIController controller;
    private readonly RectTransform box;

    public LayoutOperationTests()
    {
        // The application's screen, the screen utilities and the rendering system are all brought
        // to 1920 x 1080 before any element exists, so that positions are worked out at one size.
        scene.Host.Application.Screen.UpdateSize(1920, 1080);
        ScreenUtils.UpdateScreenResolution();
        Engine.Rendering.RenderingSystem.For(scene.Host.Loop).SetScreenSize(1920, 1080);
        var window = scene.Element("Window", 0, 0);
        window.SizeDelta = new Vector2(400, 300);
        controller = window.SceneObject.AddComponent<UIController>();
        box = scene.Element("Box", 0, 0, window);
        box.SizeDelta = new Vector2(100, 100);
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Each row holds a preset number and the anchor min and max it must leave. A corner gives the
    /// same point twice, as 2 gives (1, 1); 10 stretches along the right edge, 13 across the middle
    /// and 15 both ways. After 16 and -1 the anchors are centred.
    /// </summary>
    public static TheoryData<int, Vector2, Vector2> Presets => new()
    {
        { 0, new Vector2(0, 1), new Vector2(0, 1) },
        { 2, new Vector2(1, 1), new Vector2(1, 1) },
        { 4, Centre, Centre },
        { 6, Vector2.Zero, Vector2.Zero },
        { 8, new Vector2(1, 0), new Vector2(1, 0) },
        { 10, new Vector2(1, 0), Vector2.One },
        { 13, new Vector2(0, 0.5f), new Vector2(1, 0.5f) },
        { 15, Vector2.Zero, Vector2.One },
        { 16, Centre, Centre },
        { -1, Centre, Centre },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Anchor_presets_set_the_corners_and_stretches_and_leave_unknown_numbers_alone(int preset, Vector2 min, Vector2 max)
    {
        controller.SetAnchorPresets(box.SceneObject, preset);
        // A null object and one without a RectTransform must be passed over without an exception
        // and without touching the box.
        controller.SetAnchorPresets(null, preset);
        controller.SetAnchorPresets(new SceneObject("plain"), preset);

        Assert.Equal((min, max), (box.AnchorMin, box.AnchorMax));
    }

    /// <summary>
    /// For a point anchor the numbers are centre and size: 10 and 5 give 7.5 to 12.5, 50 and 7 give
    /// 46.5 to 53.5. For a stretch, the first two are centre and size across it, 10 and 50 giving
    /// -15 to 35, and the last two are insets at its ends, 5 and -7.
    /// </summary>
    public static TheoryData<int, Vector2, Vector2> Rects => new()
    {
        // preset -> offset min, offset max, after SetRect(10, 50, 5, 7) (or 10, 20, 30, 40 for the full stretch)
        { (int)AnchorPresets.TopLeft, new Vector2(7.5f, 46.5f), new Vector2(12.5f, 53.5f) },
        { (int)AnchorPresets.VertStretchLeft, new Vector2(-15, 5), new Vector2(35, -7) },
        { (int)AnchorPresets.VertStretchCenter, new Vector2(-15, 5), new Vector2(35, -7) },
        { (int)AnchorPresets.HorStretchTop, new Vector2(5, -15), new Vector2(-7, 35) },
        { (int)AnchorPresets.HorStretchBottom, new Vector2(5, -15), new Vector2(-7, 35) },
        { (int)AnchorPresets.StretchAll, new Vector2(10, 30), new Vector2(-20, -40) },
        { 16, new Vector2(7.5f, 46.5f), new Vector2(12.5f, 53.5f) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void SetRect_reads_its_four_numbers_by_the_presets_group(int preset, Vector2 offsetMin, Vector2 offsetMax)
    {
        // The full stretch gets four different numbers so that each can be told apart: left 10,
        // right 20, bottom 30 and top 40 become offsets (10, 30) and (-20, -40). The far edges are
        // negative because they move inwards.
        if (preset == (int)AnchorPresets.StretchAll) controller.SetRect(box.SceneObject, preset, 10, 20, 30, 40);
        else controller.SetRect(box.SceneObject, preset, 10, 50, 5, 7);
        controller.SetRect(null, preset, 1, 2, 3, 4);

        Assert.Equal((offsetMin, offsetMax), (Round(box.OffsetMin), Round(box.OffsetMax)));
    }

    [Fact]
    public void The_layout_size_changes_only_the_axes_given_and_the_line_count_comes_from_the_fitted_grid()
    {
        Assert.Equal(0, controller.GetLayoutGroupLineCount());
        // A -1 leaves that axis as it is, so the second call sets the width to 120 and must keep
        // the height of 300.
        controller.SetLayoutSize(-1, 300);
        controller.SetLayoutSize(120, -1);

        var element = controller.GetComponent<LayoutElement>()!;
        Assert.Equal((120f, 300f), (element.PreferredWidth, element.PreferredHeight));
        controller.SceneObject.AddComponent<GridLayoutGroup>().CellSize = new Vector2(100, 100);
        controller.SceneObject.AddComponent<GridLayoutGroupExtra>();
        // The window is 400 wide and a cell 100, so 4 cells fit along a line; the height of 300
        // would give 3.
        Assert.Equal(4, controller.GetLayoutGroupLineCount());
    }

    [Fact]
    public void A_new_position_tween_kills_the_last_one_and_runs_on_from_where_it_stopped()
    {
        controller.SetPosition(100, 0, 0, 1);
        scene.Host.Step(5);
        var first = Tweens.Of(controller.Transform).Single();
        var halfway = controller.Transform.LocalPosition;

        controller.SetAnchoredPositionDuration(box.SceneObject, 0, 0, 0, 0);
        // The offset is added to where the first tween was stopped. Had that tween gone on, X
        // would end at 100 instead of the recorded value.
        controller.SetDetalLocalPositionDuration(controller.SceneObject, 0, 50, 0, 1);
        scene.Host.Step(11);

        Assert.False(first.IsActive);
        Assert.Empty(Tweens.Of(controller.Transform));
        Assert.InRange(halfway.X, 10, 90);
        Assert.Equal(halfway + new Vector3(0, 50, 0), controller.Transform.LocalPosition);
    }

    [Fact]
    public void Position_and_scale_are_set_at_once_without_a_duration_and_tweened_with_one()
    {
        // No frame is stepped before the checks, so a duration of 0 must act at once. The next
        // call adds its numbers: (1, 2, 3) and (1, 1, 1) make (2, 3, 4).
        controller.SetPositionDuration(box.SceneObject, 1, 2, 3, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), box.Position);
        controller.SetDetalPositionDuration(box.SceneObject, 1, 1, 1, 0);
        Assert.Equal(new Vector3(2, 3, 4), box.Position);
        controller.SetAnchoredPositionDuration(box.SceneObject, 30, 40, 0.5f, (int)Ease.Linear);
        controller.SetScaleDuration(box.SceneObject, 2, 2, 2, 0.5f);
        scene.Host.Step(2);
        // The position tween runs for 0.5 seconds too, so the value type is what singles out the
        // scale tween. It has to be fetched before the next call replaces it.
        var scaleTween = Tweens.Of(box).OfType<Tweener<Vector3>>().Single(t => t.Duration == 0.5f && t.IsActive);
        // Replacing the scale tween must leave the position tween alone: the scale ends at 3, not
        // 2, while the box still arrives at (30, 40).
        controller.SetScaleDuration(box.SceneObject, 3, 3, 3, 0.5f);
        scene.Host.Step(7);

        Assert.Equal(new Vector2(30, 40), Round(box.AnchoredPosition));
        Assert.Equal(new Vector3(3), box.LocalScale);
        Assert.False(scaleTween.IsActive);
        controller.SetScale(0.5f);
        controller.SetRotation(0, 0, 90);
        Assert.Equal((new Vector3(0.5f), 90f), (controller.Transform.LocalScale, MathF.Round(controller.Transform.EulerAngles.Z)));
    }

    /// <summary>
    /// The tip's centre lies 166 from the element's: 50 and 100 for the half widths and a gap of
    /// 16. At x -900 the left side would be -1066, off the screen, so it goes right to -734. Its
    /// height is the element's top edge, 30, kept within 440 either way, so 530 becomes 440. With
    /// pivot (0, 0) the element's centre is (50, 30), which gives -116 and 60.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Tips => new()
    {
        // element x, y, pivot x, y -> tip x, y (element 100 x 60, tip 200 x 100, design space 1920 x 1080)
        { 0, 0, 0.5f, 0.5f, -166, 30 },
        { -900, 0, 0.5f, 0.5f, -734, 30 },
        { 0, 500, 0.5f, 0.5f, -166, 440 },
        { 0, -520, 0.5f, 0.5f, -166, -440 },
        { 0, 0, 0, 0, -116, 60 },
    };

    [Theory]
    [MemberData(nameof(Tips))]
    public void A_tip_goes_left_of_its_element_or_right_near_the_left_edge_and_stays_inside_vertically(float x, float y, float pivotX, float pivotY, float tipX, float tipY)
    {
        var root = scene.Element("Root", 0, 0);
        var from = scene.Element("From", x, y, root);
        (from.SizeDelta, from.Pivot) = (new Vector2(100, 60), new Vector2(pivotX, pivotY));
        // The position is set again once size and pivot are final, so that the pivot itself lies
        // at (x, y).
        from.AnchoredPosition = new Vector2(x, y);
        var tip = scene.Element("Tip", 0, 0, root);
        tip.SizeDelta = new Vector2(200, 100);

        controller.SetTipsPositionSame(from.SceneObject, tip.SceneObject, 3);

        Assert.Equal(new Vector3(tipX, tipY, 0), Round(tip.LocalPosition));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Two_objects_line_up_on_screen_along_one_axis_across_an_overlay_and_a_camera_canvas(int axis)
    {
        var overlay = new SceneObject("Overlay", withRect: true).AddComponent<Canvas>();
        var from = scene.Element("From", 300, -200, overlay.Transform);
        // The starting place is noted so that the axis not asked for can be shown to stay where it
        // was.
        var before = TransformUtils.GetRectTransformScreenPosition(box, Centre);
        scene.Host.Step();

        // A bound of -10000 means no bound on that side; taken literally as an upper limit it
        // would drag the box far off the screen.
        controller.SetTwoObjectPositionSame(from.SceneObject, box.SceneObject, axis, false, -10000, -10000);

        var target = TransformUtils.GetRectTransformScreenPosition(from, Centre);
        var placed = TransformUtils.GetRectTransformScreenPosition(box, Centre);
        Assert.Equal(target[axis], placed[axis], 1);
        Assert.Equal(before[1 - axis], placed[1 - axis], 1);
        // Going from one canvas to the other through the screen must not push the box out of its
        // parent's plane.
        Assert.Equal(0, box.LocalPosition.Z, 3);
    }

    [Fact]
    public void Lining_up_is_clamped_by_its_bounds_and_optionally_kept_inside_the_parent()
    {
        var overlay = new SceneObject("Overlay", withRect: true).AddComponent<Canvas>();
        var far = scene.Element("Far", 700, 0, overlay.Transform);
        var near = scene.Element("Near", -20, 0, overlay.Transform);
        scene.Host.Step();

        // The source lies left of the centre, at -20, so the lower bound of 0 decides.
        controller.SetTwoObjectPositionSame(near.SceneObject, box.SceneObject, 0, false, 0, -10000);
        Assert.Equal(0, box.AnchoredPosition.X, 3);
        controller.SetTwoObjectPositionSame(far.SceneObject, box.SceneObject, 0, false, -10000, 120);
        Assert.Equal(120, box.AnchoredPosition.X, 3);
        // With both bounds off, the parent sets the limit: half the window's 200 less half the
        // box's 50 leaves 150.
        controller.SetTwoObjectPositionSame(far.SceneObject, box.SceneObject, 0, true, -10000, -10000);
        Assert.Equal(150, box.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Line_points_and_thickness_are_set_only_while_the_ui_is_shown_and_a_negative_thickness_is_ignored()
    {
        var line = box.SceneObject.AddComponent<UILineRenderer>();
        controller.SetPoints(line, [new Vector2(0, 0), new Vector2(10, 5)]);
        controller.SetLineThickness(line, -3);
        controller.SetLineThickness(line, 4);
        // Once the UI is hidden, the two calls below must do nothing, so the two points and the
        // thickness of 4 remain.
        controller.SceneObject.SetActive(false);
        controller.SetPoints(line, [new Vector2(1, 1)]);
        controller.SetLineThickness(line, 9);

        Assert.Equal([new Vector2(0, 0), new Vector2(10, 5)], line.Points);
        Assert.Equal(4f, line.LineThickness);
    }

    [Fact]
    public void SetParent_moves_the_ui_to_the_parents_anchor_point_and_keeps_it_without_a_parent()
    {
        var other = scene.Element("Other", 200, 100);
        controller.SetSiblingIndex(0);
        // Keeping the old world place would leave an anchored position of (-200, -100) under this
        // parent; the expected zero shows that the UI moves to it. The null call after it must not
        // detach the UI again.
        controller.SetParent(other.SceneObject);
        controller.SetParent(null);

        Assert.Same(other, controller.Transform.Parent);
        Assert.Equal(Vector2.Zero, ((RectTransform)controller.Transform).AnchoredPosition);
    }

    /// <summary>
    /// Rounding to three decimals keeps small float errors from failing the exact comparisons.
    /// </summary>
    private static Vector2 Round(Vector2 value) => new(MathF.Round(value.X, 3), MathF.Round(value.Y, 3));

    private static Vector3 Round(Vector3 value) => new(MathF.Round(value.X, 3), MathF.Round(value.Y, 3), MathF.Round(value.Z, 3));
}
