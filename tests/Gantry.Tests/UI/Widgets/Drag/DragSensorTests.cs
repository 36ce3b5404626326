/*
 * Plays mouse gestures on a cell that carries both a DragUISensor and a DragObjectInArea, and
 * checks which callbacks come, in what order, and whether the list moves. The constructor builds
 * the scene and lets the listeners append a word to the shared log. Pull then plays one gesture
 * through the input fixture, and the tests compare the log with the expected words.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Widgets;
using Gantry.Tests.UI.Widgets.Input;
using Gantry.UI.Widgets.Drag;
using Gantry.Util.Components;

namespace Gantry.Tests.UI.Widgets.Drag;

/// <summary>
/// A cell (centre 500, 500) in a freely scrolling 400 x 400 list, pulled with the mouse. Right of the
/// list: a recycle bin standing for the left side (800, 400) and above it a camera-move strip
/// standing for the front (800, 600).
/// </summary>
public sealed class DragSensorTests : IDisposable
{
    private static readonly Vector2 CellCentre = new(500, 500);
    private readonly InputFixture fixture = new();
    /// <summary>
    /// Sensor and area callbacks write to this one list, so the order between the two components
    /// can be checked as well.
    /// </summary>
    private readonly List<string> seen = [];
    private readonly RectTransform content;

    public DragSensorTests()
    {
        var list = fixture.Element("List", new Vector2(300, 300), new Vector2(400, 400));
        content = InputFixture.Stretched("Content", list.Transform).RectTransform!;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.MovementType = ScrollMovementType.Unrestricted;
        // Content fills the list, so the cell's centre is 300 + 100 + 200 / 2 = 500 across and 300
        // + 150 + 100 / 2 = 500 up, which is where Pull presses.
        var cell = fixture.Element("Cell", new Vector2(100, 150), new Vector2(200, 100), content);
        var sensor = cell.AddComponent<DragUISensor>();
        sensor.onDragGet.AddListener(() => seen.Add("get"));
        sensor.onDragClick.AddListener(() => seen.Add("click"));
        sensor.onDragLeave.AddListener(() => seen.Add("leave"));
        var area = cell.AddComponent<DragObjectInArea>();
        area.OnDragMoveInRecycle.AddListener((type, pos) => seen.Add($"in {type} {pos}"));
        area.OnDragMoveOutRecycle.AddListener((type, pos) => seen.Add($"out {type} {pos}"));
        DropArea("Bin", new Vector2(700, 300), AreaType.Recycle, PosOffsetType.Left);
        DropArea("Strip", new Vector2(700, 500), AreaType.CameraMove, PosOffsetType.Forward);
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    private void DropArea(string name, Vector2 lowerLeft, AreaType type, PosOffsetType pos)
    {
        var marker = fixture.Element(name, lowerLeft, new Vector2(200, 200)).AddComponent<ComForJudgeArea>();
        marker.type = type;
        marker.pos = pos;
    }

    /// <summary>Presses on the cell, moves through <paramref name="path"/> a frame per point, then releases.</summary>
    private void Pull(params Vector2[] path)
    {
        // Press, moves and release get a step each, so that no two input changes fall into the
        // same frame.
        fixture.Input.MoveMouse(CellCentre);
        fixture.Host.Step();
        fixture.Input.PressMouse();
        fixture.Host.Step();
        foreach (var point in path)
        {
            fixture.Input.MoveMouse(point);
            fixture.Host.Step();
        }
        fixture.Input.ReleaseMouse();
        fixture.Host.Step();
    }

    /// <summary>Two moves at each point, as the area test runs on every second drag callback.</summary>
    private static Vector2[] Lingering(params Vector2[] points) => points.SelectMany(p => new[] { p, p + Vector2.UnitX }).ToArray();

    [Fact]
    public void A_tap_raises_the_click_only()
    {
        Pull();

        Assert.Equal(["click"], seen);
    }

    [Fact]
    public void A_sideways_pull_past_ten_pixels_raises_drag_get_once_and_holds_the_list_still()
    {
        // The second point, at 11 pixels, is the first past ten. The two later moves must not
        // raise "get" again.
        Pull(CellCentre + new Vector2(10, 0), CellCentre + new Vector2(11, 0), CellCentre + new Vector2(60, 8), CellCentre + new Vector2(90, 30));

        // Area reports that begin with "out" are filtered away, as this test is about the sensor's
        // events.
        Assert.Equal(["get", "leave"], seen.Where(e => !e.StartsWith("out", StringComparison.Ordinal)));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void A_vertical_pull_hands_the_finger_to_the_list_and_still_raises_drag_get()
    {
        Pull(CellCentre + new Vector2(0, 11), CellCentre + new Vector2(0, 60));

        Assert.Equal(["get"], seen.Where(e => !e.StartsWith("out", StringComparison.Ordinal)));
        Assert.Equal(0, content.AnchoredPosition.X);
        // The finger goes up 60 pixels, 49 of them after the first move. The bound of 45 leaves
        // room for the way spent before the list takes over.
        Assert.True(content.AnchoredPosition.Y > 45, $"the list moved to {content.AnchoredPosition}");
    }

    [Fact]
    public void A_short_move_released_before_any_decision_is_a_leave_not_a_click()
    {
        // Six pixels are too few for a drag or a scroll but enough to rule out a click.
        Pull(CellCentre + new Vector2(6, 0));

        Assert.Equal(["leave"], seen);
    }

    [Fact]
    public void A_pull_reports_leaving_the_list_then_each_drop_area_it_reaches_with_its_side()
    {
        // Going straight from the bin to the strip gives no "out Recycle Left". The move to (650,
        // 650), outside both markers, does report an "out", and it names the strip.
        Pull(Lingering(new Vector2(650, 500), new Vector2(800, 400), new Vector2(800, 600), new Vector2(650, 650)));

        Assert.Equal(["get", "out All None", "in Recycle Left", "in CameraMove Forward", "out CameraMove Forward", "leave"], seen);
    }

    [Fact]
    public void A_pull_ended_and_started_again_counts_from_inside_the_list_with_no_area_known()
    {
        Pull(Lingering(new Vector2(650, 500), new Vector2(800, 400)));
        seen.Clear();

        // The first pull was released over the bin. If that area were still known, this one could
        // not begin with "out All None" and enter the bin anew.
        Pull(Lingering(new Vector2(650, 500), new Vector2(800, 400)));

        Assert.Equal(["get", "out All None", "in Recycle Left", "leave"], seen);
    }
}
