/*
 * Checks how TransformUtils converts UI rectangles between screen, world, viewport and canvas
 * space, and how it aligns, re-pivots and copies them. The constructor builds the camera, canvas
 * and panel that the tests share; a test that depends on the canvas mode calls Use first, which
 * sets the mode and runs a frame. AddPanel supplies further rectangles on the same canvas.
 * Expected numbers derive from the panel's corner, its size and the two pixels per unit, so
 * changing the constructor's layout invalidates them.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Util;
using Gantry.Util.Transforms;

namespace Gantry.Tests.Util.Transforms;

/// <summary>
/// A 1280 x 720 screen; a canvas of 640 x 360 units (two pixels a unit on the screen modes) with a
/// 100 x 50 panel whose lower-left corner sits at (50, 25) units, that is at pixel (100, 50).
/// </summary>
public sealed class TransformUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly Canvas canvas;
    private readonly RectTransform canvasRect;
    private readonly RectTransform panel;

    public TransformUtilsTests()
    {
        RenderingSystem.For(host.Loop).SetScreenSize(1280, 720);
        var eye = new SceneObject("eye") { Tag = Camera.MainCameraTag };
        camera = eye.AddComponent<Camera>();
        canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
        canvas.ScaleFactor = 2;
        canvasRect = canvas.SceneObject.RectTransform!;
        var element = new SceneObject("Panel", withRect: true);
        element.Transform.SetParent(canvasRect, keepWorldPose: false);
        panel = element.RectTransform!;
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        // An uneven pivot makes a mix-up between pivot, corner and centre show in the results.
        panel.Pivot = new Vector2(0.2f, 0.4f);
        panel.SizeDelta = new Vector2(100, 50);
        // The pivot lies 0.2 * 100 = 20 and 0.4 * 50 = 20 units inside the lower-left corner.
        panel.AnchoredPosition = new Vector2(50 + 20, 25 + 20);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts the canvas into a mode and steps a frame so that the new placement is in force before
    /// anything is measured. Call it before reading positions.
    /// </summary>
    private void Use(CanvasRenderMode mode)
    {
        canvas.RenderMode = mode;
        canvas.WorldCamera = mode == CanvasRenderMode.ScreenSpaceOverlay ? null : camera;
        canvas.PlaneDistance = 10;
        if (mode == CanvasRenderMode.WorldSpace)
        {
            // A world-space canvas is laid out by hand: 640 x 360 units at 0.01 make it 6.4 x 3.6
            // in the world. The turn of 20 degrees keeps its plane from facing the camera
            // squarely.
            canvasRect.Pivot = new Vector2(0.5f, 0.5f);
            canvasRect.SizeDelta = new Vector2(640, 360);
            canvasRect.Position = new Vector3(1, 0.5f, 10);
            canvasRect.Rotation = Rotations.Euler(new Vector3(0, 20, 0));
            canvasRect.LocalScale = new Vector3(0.01f);
        }
        host.Step();
    }

    public static TheoryData<CanvasRenderMode> Modes => [CanvasRenderMode.ScreenSpaceOverlay, CanvasRenderMode.ScreenSpaceCamera, CanvasRenderMode.WorldSpace];

    [Theory]
    [MemberData(nameof(Modes))]
    public void Screen_and_world_positions_of_a_pivot_point_convert_back_to_the_same_placement(CanvasRenderMode mode)
    {
        Use(mode);
        var topRight = TransformUtils.GetRectTransformScreenPosition(panel, Vector2.One);

        Assert.True(TransformUtils.RectTransformScreenPointToWorldPosition(panel, topRight, Vector2.One, out var placed));
        // The result is where the panel's own position must go for its top-right corner to meet
        // the screen point, not the corner itself. The panel has not moved, so that is its current
        // position.
        AssertNear(panel.Position, placed);
        // From the pivot to the top-right corner it is 0.8 * 100 = 80 and 0.6 * 50 = 30 units.
        AssertNear(TransformUtils.GetRectTransformWorldPosition(panel, Vector2.One), panel.TransformPoint(new Vector3(80, 30, 0)));
        if (mode != CanvasRenderMode.WorldSpace)
        {
            // The corner at (150, 75) units times two; on the turned world canvas this plain
            // scaling does not hold.
            AssertNear(new Vector2(300, 150), topRight);
            AssertNear(new Vector2(100, 50), TransformUtils.GetRectTransformScreenPosition(panel, Vector2.Zero));
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Canvas_space_is_the_canvas_rectangles_own_space_in_every_mode(CanvasRenderMode mode)
    {
        Use(mode);
        var corner = TransformUtils.GetRectTransformWorldPosition(panel, Vector2.One);

        var rect = TransformUtils.RectTransformToCanvasSpace(panel, canvasRect);
        var local = TransformUtils.WorldToCanvasLocalPosition(canvas, canvasRect, camera, corner);

        // The origin is the canvas centre, so the lower-left corner is (50 - 320, 25 - 180).
        // Rounding is needed because Rect is compared exactly.
        Assert.Equal(new Rect(-270, -155, 100, 50), rect with { X = MathF.Round(rect.X, 3), Y = MathF.Round(rect.Y, 3), Width = MathF.Round(rect.Width, 3), Height = MathF.Round(rect.Height, 3) });
        AssertNear(new Vector2(-170, -105), local!.Value);
    }

    [Theory]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 100, 50, 0)]
    [InlineData(CanvasRenderMode.ScreenSpaceCamera, 100 / 1280f, 50 / 720f, 10)]
    public void The_viewport_point_is_the_camera_view_or_the_overlay_pixel(CanvasRenderMode mode, float x, float y, float z)
    {
        Use(mode);
        // Moves the pivot to the lower-left corner with the rectangle in place, so the viewport
        // point is that of pixel (100, 50). The camera mode divides it by the screen size and
        // gives the plane distance as z.
        panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(50, 25);

        AssertNear(new Vector3(x, y, z), TransformUtils.GetRectTransformViewportPoint(panel));
    }

    [Fact]
    public void The_world_space_viewport_point_is_seen_by_the_main_camera_where_the_screen_point_lies()
    {
        Use(CanvasRenderMode.WorldSpace);

        var viewport = TransformUtils.GetRectTransformViewportPoint(panel);
        var screen = TransformUtils.GetRectTransformScreenPosition(panel, panel.Pivot);

        // Viewport coordinates are the pixel position as a fraction of the 1280 x 720 screen.
        AssertNear(new Vector2(screen.X / 1280, screen.Y / 720), new Vector2(viewport.X, viewport.Y));
        Assert.InRange(viewport.X, 0, 1);
    }

    [Fact]
    public void Scripts_get_the_placement_after_the_success_flag()
    {
        Use(CanvasRenderMode.ScreenSpaceOverlay);
        using var lua = new Gantry.Lua.LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("panel", panel);
        lua.SetPath("canvas", canvas);
        lua.SetPath("canvasRect", canvasRect);

        var results = lua.DoString("""
            local ok, placed = TransformUtils.RectTransformScreenPointToWorldPosition(panel, Vector2(300, 150), Vector2(1, 1))
            local screen = TransformUtils.GetRectTransformScreenPosition(panel, Vector2(1, 1))
            local inCanvas = TransformUtils.WorldToCanvasLocalPosition(canvas, canvasRect, nil, Vector3(300, 150, 0))
            return ok, placed.x, placed.y, screen.x, inCanvas.x
            """);

        // The out parameter becomes a second return value. On the overlay the top-right corner at
        // (300, 150) puts the pivot 80 * 2 and 30 * 2 pixels lower, at (140, 90); in the canvas, x
        // is (300 - 640) / 2 = -170.
        Assert.Equal([true, 140.0, 90.0, 300.0, -170.0], results.Select(v => v is double d ? Math.Round(d, 3) : v));
    }

    [Fact]
    public void Outside_a_canvas_the_conversions_give_zero_and_placing_by_screen_point_is_an_error()
    {
        var loose = new SceneObject("loose", withRect: true).RectTransform!;
        var child = new SceneObject("child", withRect: true).RectTransform!;
        child.SetParent(loose);

        Assert.Equal(Vector2.Zero, TransformUtils.GetRectTransformScreenPosition(loose, Vector2.One));
        Assert.Equal(Vector3.Zero, TransformUtils.GetRectTransformViewportPoint(loose));
        Assert.Null(TransformUtils.GetCanvasInAllParent(child));
        Assert.Throws<ArgumentException>(() => TransformUtils.RectTransformScreenPointToWorldPosition(child, Vector2.Zero, Vector2.Zero, out _));
        // The search starts at the parent, so a canvas does not find itself.
        Assert.Null(TransformUtils.GetCanvasInAllParent(canvasRect));
        Assert.Same(canvas, TransformUtils.GetCanvasInAllParent(panel));
    }

    [Fact]
    public void A_screen_point_whose_line_of_sight_misses_the_plane_fails_with_the_zero_point()
    {
        Use(CanvasRenderMode.ScreenSpaceCamera);
        // No frame is run after this move, so the canvas plane stays at z = 10, now behind the
        // camera.
        camera.SceneObject.Transform.Position = new Vector3(0, 0, 20);

        Assert.False(TransformUtils.RectTransformScreenPointToWorldPosition(panel, new Vector2(640, 360), Vector2.Zero, out var world));
        Assert.Equal(Vector3.Zero, world);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Aligning_brings_the_elements_pivot_point_onto_the_references(CanvasRenderMode mode)
    {
        Use(mode);
        var reference = AddPanel("Reference", new Vector2(300, 200), new Vector2(40, 30));

        TransformUtils.AlignRectTransform(panel, reference, Vector2.One, oppositeEdgeStill: false);

        AssertNear(TransformUtils.GetRectTransformWorldPosition(reference, Vector2.One), TransformUtils.GetRectTransformWorldPosition(panel, Vector2.One));
        AssertNear(new Vector2(100, 50), panel.SizeDelta);
    }

    [Fact]
    public void An_align_pivot_outside_the_rectangle_leaves_that_axis_alone()
    {
        Use(CanvasRenderMode.ScreenSpaceOverlay);
        var reference = AddPanel("Reference", new Vector2(300, 200), new Vector2(40, 30));

        TransformUtils.AlignRectTransform(panel, reference, new Vector2(1.5f, 0), oppositeEdgeStill: false);

        // 1.5 is outside 0..1, so x stays 70. On y the bottom edge goes to 200 and the pivot sits
        // 0.4 * 50 above it.
        AssertNear(new Vector2(70, 200 + 0.4f * 50), panel.AnchoredPosition);
    }

    [Fact]
    public void With_the_opposite_edge_still_the_element_narrows_and_shifts_by_half_the_move()
    {
        Use(CanvasRenderMode.ScreenSpaceOverlay);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = new Vector2(100, 100);
        var reference = AddPanel("Reference", new Vector2(60, 75), new Vector2(40, 50));
        var before = panel.LocalPosition;

        TransformUtils.AlignRectTransform(panel, reference, new Vector2(0, 0.5f), oppositeEdgeStill: true);

        // The left edge moves from 50 to 60 while the right one stays at 150: the width becomes 90
        // and the centre shifts from 100 to 105. The vertical middles already agree at 100.
        AssertNear(new Vector2(90, 50), panel.SizeDelta);
        AssertNear(new Vector3(5, 0, 0), panel.LocalPosition - before);
    }

    [Fact]
    public void A_pivot_change_keeps_the_rectangle_where_it_was()
    {
        var corners = panel.GetWorldCorners();

        TransformUtils.SetPivotAndKeepStill(panel, new Vector2(1, 0));

        Assert.Equal(new Vector2(1, 0), panel.Pivot);
        // The position has to shift by 80 and -20 units to make up for the new pivot.
        Assert.All(panel.GetWorldCorners().Zip(corners), pair => AssertNear(pair.Second, pair.First));
    }

    [Fact]
    public void Syncing_copies_the_appearance_but_leaves_a_position_that_already_matches()
    {
        var source = AddPanel("Source", new Vector2(10, 20), new Vector2(30, 40));
        source.Pivot = new Vector2(1, 1);
        source.Rotation = Rotations.Euler(new Vector3(0, 0, 30));
        var target = AddPanel("Target", new Vector2(0, 0), new Vector2(5, 5));
        // Close enough to count as equal, so the exact comparison below proves that the position
        // was not written.
        target.Position = source.Position + new Vector3(0.000005f, 0, 0);
        var untouched = target.Position;

        TransformUtils.SyncRectTransformAppearance(target, source);

        Assert.Equal(untouched, target.Position);
        Assert.Equal((source.Pivot, source.Rect.Size), (target.Pivot, target.Rect.Size));
        Assert.True(Quaternion.Dot(source.Rotation, target.Rotation) > 0.999999f);
    }

    [Fact]
    public void An_element_aligned_to_a_world_point_sits_over_it_on_its_scaled_canvas()
    {
        Use(CanvasRenderMode.ScreenSpaceOverlay);
        var loose = new SceneObject("loose", withRect: true).RectTransform!;
        TransformUtils.AlignToWorldPoint(loose, new Vector3(300, 150, 0));
        canvas.SceneObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;

        TransformUtils.AlignToWorldPoint(panel, new Vector3(300, 150, 0));

        Assert.Equal(Vector2.Zero, loose.AnchoredPosition);
        // The point in units from the canvas centre: (300 - 640) / 2 and (150 - 360) / 2.
        AssertNear(new Vector2(-170, -105), panel.AnchoredPosition);
    }

    /// <summary>
    /// With anchors and pivot all at zero, the anchored position is the lower-left corner in canvas
    /// units.
    /// </summary>
    private RectTransform AddPanel(string name, Vector2 lowerLeft, Vector2 size)
    {
        var element = new SceneObject(name, withRect: true).RectTransform!;
        element.SetParent(canvasRect, keepWorldPose: false);
        element.AnchorMin = element.AnchorMax = element.Pivot = Vector2.Zero;
        element.SizeDelta = size;
        element.AnchoredPosition = lowerLeft;
        return element;
    }

    /// <summary>
    /// The tolerance grows with the expected length, because float error does too: near (300, 150)
    /// it is about 0.34, and below length 1 it stays at 0.001.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f * MathF.Max(1, expected.Length()), $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual) => AssertNear(new Vector3(expected, 0), new Vector3(actual, 0));
}
