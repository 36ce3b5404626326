/*
 * Feeds simulated fingers to a UIDragPinchHandler and compares the gesture codes and payloads it
 * raises. The constructor puts the handler and a PointerProbe on one surface, and a listener
 * collects what the handler raises in a shared list, which Codes and Payloads read back. Down,
 * Move and Up each change one finger and run one frame, so two fingers never move in the same
 * frame. The last tests also call the handler directly or invoke its event, to reach unknown
 * fingers, the wheel and the rotator.
 */
using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Input;
using static Gantry.UI.Widgets.Input.UIEvent;

namespace Gantry.Tests.UI.Widgets.Input;

/// <summary>Gestures recognised from simulated fingers on a full-screen surface of a square 1000-pixel screen.</summary>
public sealed class GestureTests : IDisposable
{
    private readonly InputFixture fixture = new();
    private readonly UIDragPinchHandler handler;
    private readonly PointerProbe clicks;
    /// <summary>
    /// Holds the events in the order they were raised. The wheel handler of the last test writes
    /// here too.
    /// </summary>
    private readonly List<(int Code, Vector4 Payload)> raised = [];

    public GestureTests()
    {
        var surface = fixture.FullScreen("Surface");
        handler = surface.AddComponent<UIDragPinchHandler>();
        clicks = surface.AddComponent<PointerProbe>();
        handler.onEventActive.AddListener((code, payload) => raised.Add((code, payload)));
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    private List<int> Codes => raised.Select(r => r.Code).ToList();

    private IEnumerable<Vector4> Payloads(int code) => raised.Where(r => r.Code == code).Select(r => r.Payload);

    /// <summary>
    /// The frame after the change lets the event system see it before the next one; without it,
    /// several changes would fall into one frame.
    /// </summary>
    private void Down(int finger, float x, float y)
    {
        fixture.Input.TouchDown(finger, new Vector2(x, y));
        fixture.Host.Step();
    }

    private void Move(int finger, float x, float y)
    {
        fixture.Input.TouchMove(finger, new Vector2(x, y));
        fixture.Host.Step();
    }

    private void Up(int finger)
    {
        fixture.Input.TouchUp(finger);
        fixture.Host.Step();
    }

    [Fact]
    public void A_tap_and_a_long_press_end_in_a_click_and_a_long_press_fires_once()
    {
        Down(0, 500, 500);
        Up(0);
        Assert.Equal([EVENT_FINGER_DOWN, EVENT_FINGER_UP, EVENT_CLICK], Codes);
        Assert.Equal(new Vector4(500, 500, 0, 0), raised[^1].Payload);

        // The list is cleared so that the second press is compared alone; the probe's list is not,
        // so it ends up with both.
        raised.Clear();
        Down(0, 500, 500);
        // Forty frames without movement outlast the long-press time, yet the code must appear just
        // once. The release still counts as a click because the finger did not move.
        fixture.Host.Step(40);
        Up(0);
        Assert.Equal([EVENT_FINGER_DOWN, EVENT_LONG_PRESS, EVENT_FINGER_UP, EVENT_CLICK], Codes);
        Assert.Equal(["Surface down", "Surface up", "Surface click", "Surface down", "Surface up", "Surface click"], clicks.Seen);
    }

    [Fact]
    public void A_one_finger_drag_reports_normalised_steps_and_its_end_and_never_clicks()
    {
        Down(0, 500, 500);
        Move(0, 550, 500);
        Move(0, 600, 450);
        Up(0);

        Assert.Equal([EVENT_FINGER_DOWN, EVENT_DRAG_START, EVENT_DRAG, EVENT_DRAG, EVENT_FINGER_UP, EVENT_TOUCH_END, EVENT_DRAG_END], Codes);
        // Steps and positions are fractions of the 1000-pixel screen: 500 to 550 is a step of 0.05
        // ending at 0.55, and the next move adds 0.05 across and -0.05 down, ending at 0.6, 0.45.
        Assert.Equal([new Vector4(0.05f, 0, 0.55f, 0.5f), new Vector4(0.05f, -0.05f, 0.6f, 0.45f)], Payloads(EVENT_DRAG).Select(Round));
        // The drag start carries the press position in pixels, not as a fraction like the drag
        // steps.
        Assert.Equal(new Vector4(500, 500, 0, 0), Payloads(EVENT_DRAG_START).Single());
        // Released where the finger last was: no movement since the last position seen.
        Assert.Equal(new Vector4(0, 0, 0.6f, 0.45f), Round(Payloads(EVENT_DRAG_END).Single()));
        Assert.DoesNotContain("Surface click", clicks.Seen);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(-20, false)]
    public void Two_fingers_pinching_report_the_change_of_their_distance_and_end_with_a_pinch_end(float step, bool apart)
    {
        Down(0, 400, 500);
        Down(1, 600, 500);
        // The fingers start 200 pixels apart. Three rounds of 20 pixels each widen that to 320,
        // and with -20 they narrow it to 80.
        for (var i = 1; i <= 3; i++)
        {
            Move(0, 400 - step * i, 500);
            Move(1, 600 + step * i, 500);
        }
        Up(0);
        Up(1);

        var pinches = Payloads(EVENT_PINCH).Select(p => p.X).ToList();
        // Three rounds with two single-finger moves each make six pinch events.
        Assert.Equal(6, pinches.Count);
        Assert.All(pinches, d => Assert.Equal(apart, d > 0));
        // The finger that did not move keeps its own latest step, so after the first step each one counts both fingers' moves.
        Assert.Equal([step / 1000, 2 * step / 1000, 2 * step / 1000, 2 * step / 1000, 2 * step / 1000, 2 * step / 1000], pinches.Select(d => MathF.Round(d, 4)));
        Assert.DoesNotContain(EVENT_ROTATE, Codes);
        Assert.DoesNotContain(EVENT_DOUBLE_MOVE, Codes);
        // Only the last four codes are compared: the first release ends the pinch and the second
        // ends the touch and the drag.
        Assert.Equal([EVENT_FINGER_UP, EVENT_PINCH_END, EVENT_TOUCH_END, EVENT_DRAG_END], Codes.TakeLast(4));
        Assert.DoesNotContain(EVENT_CLICK, Codes);
    }

    [Fact]
    public void Two_fingers_turning_by_30_degrees_report_signed_angles_adding_up_to_30()
    {
        Down(0, 500, 500);
        Down(1, 700, 500);
        // Finger 1 circles finger 0 at a radius of 200 pixels in six steps of 5 degrees. The
        // distance stays the same, so only the angle changes.
        for (var degrees = 5; degrees <= 30; degrees += 5)
        {
            var angle = degrees * MathF.PI / 180;
            Move(1, 500 + 200 * MathF.Cos(angle), 500 + 200 * MathF.Sin(angle));
        }
        Up(1);
        Up(0);

        var turns = Payloads(EVENT_ROTATE).Select(p => p.X).ToList();
        // The sum is compared to one decimal because the angles come from rounded trigonometry.
        Assert.Equal(30, turns.Sum(), 1);
        Assert.All(turns, turn => Assert.True(turn > 0));
    }

    [Fact]
    public void Two_fingers_sliding_up_together_move_together_without_pinching_or_turning()
    {
        Down(0, 500, 400);
        Down(1, 500, 600);
        // Finger 0 moves first, so the distance drops from 200 to 170 pixels and returns to 200
        // when finger 1 follows. Such uneven steps can raise small pinches, which is why the test
        // bounds them instead of forbidding them.
        for (var i = 1; i <= 3; i++)
        {
            Move(0, 500, 400 + 30 * i);
            Move(1, 500, 600 + 30 * i);
        }
        Up(0);
        Up(1);

        Assert.NotEmpty(Payloads(EVENT_DOUBLE_MOVE));
        Assert.All(Payloads(EVENT_DOUBLE_MOVE), move => Assert.True(move.Y > 0 && move.X == 0));
        // One finger's step is 30 pixels, or 0.03 of the screen; the bound leaves a little room
        // for rounding.
        Assert.All(Payloads(EVENT_PINCH), pinch => Assert.True(Math.Abs(pinch.X) < 0.031f));
        Assert.DoesNotContain(EVENT_ROTATE, Codes);
    }

    [Fact]
    public void Pass_through_layers_over_the_surface_still_let_two_fingers_pinch_it()
    {
        // The layers are made after the surface and so lie over it. The touches have to get down
        // through three of them, presses and releases by UIClickThrough and drags by
        // UIDragThrough.
        for (var i = 0; i < 3; i++)
        {
            var layer = fixture.FullScreen("Layer" + i);
            layer.AddComponent<UIClickThrough>().passUpDownEvent = true;
            layer.AddComponent<UIDragThrough>();
        }
        fixture.Host.Step();

        Down(0, 400, 500);
        Down(1, 600, 500);
        Move(0, 350, 500);
        Move(1, 650, 500);
        Up(0);
        Up(1);

        // The first move counts 50 pixels of one finger, the second counts both fingers' 50.
        Assert.Equal([0.05f, 0.1f], Payloads(EVENT_PINCH).Select(p => MathF.Round(p.X, 4)));
        // Drag ends are left out of the comparison, so their place among the final codes does not
        // matter here.
        Assert.Equal([EVENT_FINGER_UP, EVENT_PINCH_END, EVENT_TOUCH_END], Codes.Where(code => code != EVENT_DRAG_END).TakeLast(3));
    }

    [Fact]
    public void A_release_of_an_unknown_finger_still_reports_and_a_disabled_handler_forgets_its_fingers()
    {
        // Pointer 42 was never pressed, so the handler has no record of it when the release
        // arrives.
        handler.OnPointerUp(new Gantry.Engine.UI.Events.PointerEventData(42) { Position = new Vector2(10, 20) });
        Assert.Equal([EVENT_FINGER_UP, EVENT_CLICK], Codes);

        Down(0, 500, 500);
        Move(0, 600, 500);
        // The handler is disabled in mid-drag, with the finger still down, so the flags and the
        // finger list must be reset by the disabling and not by a release.
        handler.Enabled = false;
        Assert.Equal((false, false, 0), (handler.isDraging, handler.isSingleDown, handler.fingers.Count));
    }

    [Fact]
    public void The_wheel_pinches_and_the_rotator_turns_with_horizontal_drags_or_the_cameras_rolled_axis()
    {
        handler.SceneObject.AddComponent<UIMousePinchHandler>().onEventActive.AddListener((code, payload) => raised.Add((code, payload)));
        fixture.Input.TurnWheel(1);
        fixture.Host.Step();
        // One wheel step gives 0.025 in both X and Y.
        Assert.Equal((EVENT_PINCH, new Vector4(0.025f, 0.025f, 0, 0)), (raised.Single().Code, Round(raised.Single().Payload)));

        var model = new SceneObject("Model");
        var rotator = model.AddComponent<GestureAdapterRotator>();
        rotator.SetDragHandler(handler);
        handler.onEventActive.Invoke(EVENT_DRAG, new Vector4(0.1f, 0, 0, 0));
        // A drag of 0.1 to the right turns the model by -20 degrees, which reads back as 340.
        Assert.Equal(340, model.Transform.LocalEulerAngles.Y, 2);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // With the camera rolled by 90 degrees the drag axes swap: a sideways drag no longer turns
        // the model, and a drag of 0.1 upwards turns it by 20.
        camera.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        rotator.viewCorrection = camera;
        model.Transform.LocalEulerAngles = Vector3.Zero;
        handler.onEventActive.Invoke(EVENT_DRAG, new Vector4(0.1f, 0, 0, 0));
        Assert.Equal(0, model.Transform.LocalEulerAngles.Y, 2);
        handler.onEventActive.Invoke(EVENT_DRAG, new Vector4(0, 0.1f, 0, 0));
        Assert.Equal(20, model.Transform.LocalEulerAngles.Y, 2);

        // A disabled rotator must ignore further drags, so the angle stays at 20.
        rotator.Enabled = false;
        handler.onEventActive.Invoke(EVENT_DRAG, new Vector4(0.1f, 0, 0, 0));
        Assert.Equal(20, model.Transform.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// Dividing pixels by the screen size leaves small float errors; four decimals remove them so
    /// that vectors can be compared exactly.
    /// </summary>
    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4), MathF.Round(v.W, 4));
}
