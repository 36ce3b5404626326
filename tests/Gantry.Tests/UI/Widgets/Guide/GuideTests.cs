/*
 * Exercises BeginnerUIHelper together with its mask and event proxy, on a canvas where one unit is
 * one screen pixel. The constructor builds the overlay's children by name, adds the helper and
 * binds a Lua table whose two callbacks append to the global list told. Tests then focus the mask
 * on a rect or a model, step the host and compare the hole's size and position with what Lua
 * heard. Taps go through the input fixture, and the probe on the button writes what gets through
 * to seen. Since an arrival also writes to told, tap tests empty it before they click.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.Tests.UI.Widgets.Input;
using Gantry.UI.Widgets.Guide;
using Gantry.UI.Widgets.Input;

namespace Gantry.Tests.UI.Widgets.Guide;

/// <summary>
/// The guide overlay over a 200-pixel button in the middle of a square 1000-pixel screen: the focus
/// mask's shrinking hole, the proxy letting only the expected tap through, and the rapid-tap skip.
/// </summary>
public sealed class GuideTests : IDisposable
{
    /// <summary>
    /// The button's corner is at (400, 400) and its side is 200, so its centre is 400 + 200 / 2 on
    /// both axes.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(500, 500);
    private readonly InputFixture fixture = new();
    private readonly SceneObject button;
    /// <summary>
    /// Shared with the probe on the button, so clearing this list also clears what the probe has
    /// reported.
    /// </summary>
    private readonly List<string> seen = [];
    private readonly BeginnerUIHelper guide;
    private readonly UITutorialMask mask;

    public GuideTests()
    {
        // A constant pixel size keeps rect sizes comparable with screen positions without a scale
        // factor.
        fixture.Canvas.SceneObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // At 0.05 a frame, the mask's default shrink takes ten frames, which is why tests step 12
        // to be past its end.
        fixture.Host.FrameDelta = 0.05f;
        button = fixture.Element("Button", new Vector2(400, 400), new Vector2(200, 200));
        button.AddComponent<PointerProbe>().Seen = seen;
        var overlay = InputFixture.Stretched("Guide", fixture.Canvas);
        mask = InputFixture.Stretched("Mask", overlay.Transform).AddComponent<UITutorialMask>();
        var proxy = InputFixture.Stretched("Proxy", overlay.Transform);
        proxy.AddComponent<UIEmptyRaycast>();
        proxy.AddComponent<UIEventProxy>();
        InputFixture.Stretched("PromptBox", overlay.Transform);
        foreach (var name in new[] { "DragPanel", "TipsPanel", "ClickPanel" }) Centred(name, overlay.Transform);
        Centred("Hand", overlay.Transform.Find("DragPanel")!);
        // Added after the children are in place, since the helper works on Proxy, the panels and
        // the mask beneath it.
        guide = overlay.AddComponent<BeginnerUIHelper>();
        fixture.Lua.DoString("""
            told = {}
            guide = { _onClickProxy = function(self) table.insert(told, 'proxy') end,
                      _onMaskFocusFinish = function(self, hole) table.insert(told, 'focused') end }
            """);
        // Both functions take self first, so the table is bound as a class instance.
        guide.BindLua((LuaTable)fixture.Lua.DoString("return guide")[0]!, isClass: true);
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The callbacks and this getter both look up the global told at each call, so a test can start
    /// afresh by assigning an empty table to it.
    /// </summary>
    private string Told => (string)fixture.Lua.DoString("return table.concat(told, ',')")[0]!;

    /// <summary>
    /// The hole must exist, so this is read only after a focus has been started.
    /// </summary>
    private float HoleWidth => mask.MaskHole!.Rect.Width;

    private static void Centred(string name, Transform parent)
    {
        var rect = new SceneObject(name, withRect: true).RectTransform!;
        rect.SetParent(parent, keepWorldPose: false);
        // With anchors and pivot in the middle, AnchoredPosition is the offset from the parent's
        // centre. The 10 by 40 size differs from the sizes expected later, so a panel the helper
        // left alone would show up.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(10, 40);
    }

    [Fact]
    public void The_drag_hint_runs_from_the_card_to_the_world_point_and_waits_while_the_point_is_off_the_canvas()
    {
        var card = fixture.Element("Card", new Vector2(450, 450), new Vector2(100, 100));
        // On the overlay canvas world points are screen pixels; the canvas's origin is the screen's centre.
        guide.SetDragPanel(card.RectTransform, 800, 900, 0);

        var panel = (RectTransform)guide.Transform.Find("DragPanel")!;
        // From the card's centre (500, 500) to (800, 900) is (300, 400): length 500, midpoint
        // (150, 200) and angle atan2(400, 300) = 53.13 degrees.
        Assert.Equal((500f, new Vector2(150, 200), 53.13f), (MathF.Round(panel.SizeDelta.X, 2), Round(panel.AnchoredPosition), MathF.Round(panel.LocalEulerAngles.Z, 2)));
        // The hand is a child of the turned panel, yet its world angle stays 0, so the helper has
        // to cancel the panel's rotation.
        Assert.Equal(0, Wrapped(panel.GetChild(0).EulerAngles.Z), 2);
        var tips = (RectTransform)guide.Transform.Find("TipsPanel")!;
        // The tips sit at the target end and take the card's 100 by 100 size.
        Assert.Equal((new Vector2(300, 400), new Vector2(100, 100)), (Round(tips.AnchoredPosition), tips.SizeDelta));

        guide.SetDragPanel(card.RectTransform, float.NaN, 0, 0);
        fixture.Host.Step(2);
        // NaN cannot be placed on the canvas, so the panel keeps its last length and nothing is
        // logged as an error.
        Assert.Equal(500f, MathF.Round(panel.SizeDelta.X, 2));
        Assert.Empty(fixture.Log.Errors);

        guide.StartSyncFormationFinger(true, 0, 0, 0, card.RectTransform);
        // The card wins over the point passed with it: (0, 0) would have put the panel at (-500,
        // -500).
        Assert.Equal(Vector2.Zero, Round(((RectTransform)guide.Transform.Find("ClickPanel")!).AnchoredPosition));
        guide.StartSyncFormationFinger(true, 600, 700, 0, null);
        // Without a transform the point itself is used: (600, 700) less the screen centre (500,
        // 500).
        Assert.Equal(new Vector2(100, 200), Round(((RectTransform)guide.Transform.Find("ClickPanel")!).AnchoredPosition));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    /// <summary>
    /// Euler angles may come back as 359.99 for a tiny negative turn; this maps that to -0.01 so it
    /// can be compared with 0.
    /// </summary>
    private static float Wrapped(float angle) => angle > 180 ? angle - 360 : angle;

    [Fact]
    public void The_hole_shrinks_onto_the_button_easing_out_and_reports_its_arrival_once()
    {
        guide.MaskOnUI(button.RectTransform, jumpAni: false, needClick: true, bgAlpha: 0.8f, justShow: false);
        // The width before any frame comes first, so an index into the list equals the number of
        // frames stepped.
        var widths = new List<float> { HoleWidth };
        for (var frame = 1; frame <= 12; frame++)
        {
            fixture.Host.Step();
            widths.Add(HoleWidth);
        }

        // The canvas reaches 400 past the hole on each side, so the hole starts 800 larger: 200 + 800 (1 - p)^3.
        Assert.Equal([1000f, 609.6f, 300f, 200f, 200f], new[] { widths[0], widths[2], widths[5], widths[10], widths[12] }.Select(w => MathF.Round(w, 1)));
        Assert.Equal(Vector3.Zero, mask.MaskHole!.LocalPosition);
        Assert.Equal("focused", Told);
        Assert.Equal(0.8f, mask.FullScreenImage!.Color.A);
        Assert.False(mask.MaskHole.Transform.Find("ImgFrame")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_focus_during_a_shrink_starts_its_own_from_the_full_extent_and_a_jump_arrives_at_once()
    {
        guide.MaskOnUI(button.RectTransform, false, true, -1, false);
        // Four of the ten frames leave the first shrink unfinished, so it never reports an
        // arrival.
        fixture.Host.Step(4);
        var other = fixture.Element("Other", new Vector2(0, 0), new Vector2(100, 100));
        guide.MaskOnUI(other.RectTransform, false, true, -1, false);
        // The second target's centre is (50, 50) and it is 100 wide, so the far canvas edge lies
        // 900 past its side. The hole grows by that much both ways, to 1900.
        Assert.Equal(2 * 900 + 100, HoleWidth, 1);
        fixture.Host.Step(12);
        Assert.Equal((100f, "focused"), (MathF.Round(HoleWidth, 1), Told));

        guide.MaskOnUI(button.RectTransform, jumpAni: true, needClick: false, bgAlpha: -1, justShow: false);
        // No frame is stepped here: a jump sets the final size and reports within the call itself.
        Assert.Equal((200f, "focused,focused"), (MathF.Round(HoleWidth, 1), Told));
    }

    [Fact]
    public void A_next_focus_started_on_the_arrival_keeps_its_frame_shown()
    {
        var other = fixture.Element("Other", new Vector2(0, 0), new Vector2(100, 100));
        var chained = false;
        mask.onMaskFocusFinish += _ =>
        {
            // The second focus raises this event too when it arrives; the flag keeps it from
            // starting a third.
            if (chained) return;
            chained = true;
            guide.MaskOnUI(other.RectTransform, false, true, -1, false);
        };
        guide.MaskOnUI(button.RectTransform, jumpAni: true, needClick: true, bgAlpha: -1, justShow: false);
        fixture.Host.Step(2);

        Assert.True(chained);
        // The handler ran inside the first focus's arrival, which hides the frame. The frame must
        // still be on, because the second shrink is under way.
        Assert.True(mask.MaskHole!.Transform.Find("ImgFrame")!.SceneObject.ActiveSelf);
        fixture.Host.Step(12);
        Assert.Equal((100f, "focused,focused"), (MathF.Round(HoleWidth, 1), Told));
        Assert.False(mask.MaskHole.Transform.Find("ImgFrame")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_shrink_of_no_finite_duration_arrives_at_once(float duration)
    {
        mask.duration = duration;
        guide.MaskOnUI(button.RectTransform, jumpAni: false, needClick: true, bgAlpha: -1, justShow: false);
        fixture.Host.Step();

        // Progress cannot be worked out from such a duration, so the hole goes straight to its
        // final size instead of carrying NaN into its rect.
        Assert.Equal((200f, 200f, "focused"), (MathF.Round(HoleWidth, 1), MathF.Round(mask.MaskHole!.Rect.Height, 1), Told));
    }

    [Fact]
    public void A_hole_on_a_moving_model_follows_it_and_arrives_once()
    {
        // On the overlay canvas world points are screen pixels.
        var model = new SceneObject("Model").Transform;
        model.Position = new Vector3(500, 500, 0);
        guide.MaskOnModel(model, 200, 100, 0, 0, 0, needClick: true, jumpAni: false, bgAlpha: -1, justShow: true);
        fixture.Host.Step(12);
        // Moved after the arrival, to show that the hole keeps tracking the model once the shrink
        // is over.
        model.Position = new Vector3(700, 400, 0);
        fixture.Host.Step(3);

        // (700, 400) less the screen centre is (200, -100). The size comes from the arguments,
        // since a bare model has no rect.
        Assert.Equal((new Vector3(200, -100, 0), 200f, 100f), (mask.MaskHole!.LocalPosition, MathF.Round(HoleWidth, 1), MathF.Round(mask.MaskHole.Rect.Height, 1)));
        Assert.Equal("focused", Told);
    }

    [Theory]
    [InlineData(float.NaN, 100f, 0f)]
    [InlineData(200f, 100f, float.PositiveInfinity)]
    public void A_model_focus_of_sizes_or_offsets_that_are_no_numbers_has_no_geometry_and_still_arrives(float sizeX, float sizeY, float offsetX)
    {
        var model = new SceneObject("Model").Transform;
        model.Position = new Vector3(500, 500, 0);
        guide.MaskOnModel(model, sizeX, sizeY, offsetX, 0, 0, needClick: true, jumpAni: false, bgAlpha: -1, justShow: false);
        fixture.Host.Step(12);

        // One bad value voids the whole geometry: in the second case the sizes are good, but the
        // infinite offset still leaves a hole of zero size. The arrival is reported all the same,
        // so a script waiting for it can go on.
        Assert.Equal((Vector3.Zero, 0f, 0f), (mask.MaskHole!.LocalPosition, HoleWidth, mask.MaskHole.Rect.Height));
        Assert.Equal("focused", Told);
    }

    [Fact]
    public void A_focus_that_only_shows_lets_every_tap_through_and_counts_no_rapid_taps()
    {
        guide.MaskOnUI(button.RectTransform, false, false, 0.5f, justShow: true);
        // Two taps would be enough to skip, and exactly two follow; told staying empty shows that
        // they were not counted.
        guide.SetQuickClickCnt(2);
        fixture.Host.Step(12);
        // No proxy in this step: only the dark layer lies over the button.
        guide.Transform.Find("Proxy")!.SceneObject.SetActive(false);
        fixture.Lua.DoString("told = {}");

        fixture.Host.FrameDelta = 0.02f;
        fixture.Click(ButtonCentre);
        fixture.Click(ButtonCentre);

        Assert.Equal(["Button down", "Button up", "Button click", "Button down", "Button up", "Button click"], seen);
        Assert.Equal("", Told);
    }

    [Fact]
    public void Only_the_expected_tap_on_the_focused_button_passes_and_tells_Lua_once()
    {
        guide.MaskOnUI(button.RectTransform, true, true, 0.8f, false);
        guide.ActiveProxy(button.RectTransform, UIEvent.EVENT_CLICK, false, null);
        fixture.Host.Step(2);
        // The jump has already written "focused", which would otherwise precede "proxy" in the
        // comparison.
        fixture.Lua.DoString("told = {}");

        fixture.Click(ButtonCentre);
        Assert.Equal(["Button down", "Button up", "Button click"], seen);
        Assert.Equal("proxy", Told);

        seen.Clear();
        // This tap lands on the dark layer, away from the button, so neither the probe nor Lua may
        // hear of it.
        fixture.Click(new Vector2(100, 900));
        fixture.Host.Step(10);
        Assert.Empty(seen);
        Assert.Equal("proxy", Told);
    }

    [Fact]
    public void Rapid_taps_on_the_dark_layer_skip_the_step_and_slow_ones_do_not()
    {
        guide.MaskOnUI(button.RectTransform, true, true, 0.8f, false);
        guide.ActiveProxy(button.RectTransform, UIEvent.EVENT_CLICK, false, null);
        guide.SetQuickClickCnt(3);
        fixture.Host.Step(12);
        fixture.Lua.DoString("told = {}");

        for (var tap = 0; tap < 3; tap++)
        {
            fixture.Click(new Vector2(100, 900));
            // Four frames of 0.05 put at least 0.2 between taps, too slow to count as rapid.
            fixture.Host.Step(4);
        }
        Assert.Equal("", Told);

        fixture.Host.FrameDelta = 0.02f;
        // The same number of taps at the same place, now with 0.02 frames and no pause, so only
        // the pace differs from the first round.
        for (var tap = 0; tap < 3; tap++) fixture.Click(new Vector2(100, 900));
        Assert.Equal("proxy", Told);
    }
}
