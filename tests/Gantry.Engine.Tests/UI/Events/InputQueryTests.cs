/*
 * Checks what the static Input queries answer after the fixture's simulated device has been fed
 * keys, wheel turns, fingers, text or gyroscope rates. Device calls only queue input; the answers
 * change when the host steps a frame, so each test feeds, steps and then reads. One-frame values
 * such as key-down, wheel and typed text are read again after a further step to see them go.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.Tests.UI.Events;

public class InputQueryTests
{
    [Fact]
    public void Keys_show_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        using var ui = new UIFixture();
        var seen = new List<string>();
        // Records down, held, up and any-key-down, in that order, as seen after one step.
        void Frame()
        {
            ui.Host.Step();
            seen.Add($"{Input.GetKeyDown(KeyCode.A)}/{Input.GetKey(KeyCode.A)}/{Input.GetKeyUp(KeyCode.A)}/{Input.AnyKeyDown}");
        }

        ui.Mouse.PressKey(KeyCode.A);
        Frame();
        Frame();
        ui.Mouse.ReleaseKey(KeyCode.A);
        Frame();
        // Press and release both arrive before the next step, yet neither is lost: the down shows
        // in the first frame and the up is put off to the second.
        ui.Mouse.TapKey(KeyCode.A);
        Frame();
        Frame();

        Assert.Equal(["True/True/False/True", "False/True/False/False", "False/False/True/False", "True/True/False/True", "False/False/True/False"], seen);
    }

    /// <summary>
    /// The integer overloads accept 13 for Return and 282 for F1. A number without a key answers
    /// false instead of throwing, and each such query writes its own error line, 0 included.
    /// </summary>
    [Fact]
    public void Scripts_pass_key_numbers_and_an_unknown_number_is_refused_with_an_error_line()
    {
        using var ui = new UIFixture();
        using var log = EngineLog.Capture();
        ui.Mouse.PressKey(KeyCode.Return);
        ui.Mouse.PressKey(KeyCode.F1);
        ui.Host.Step();

        Assert.True(Input.GetKeyDown(13));
        Assert.True(Input.GetKey(282));
        Assert.False(Input.GetKeyDown(9999));
        Assert.False(Input.GetKey(0));
        Assert.Equal(["Unknown key code 9999: no key has this number.", "Unknown key code 0: no key has this number."], log.Errors.Select(entry => entry.Message));
    }

    [Fact]
    public void The_wheel_axis_reads_a_tenth_per_notch_for_one_frame()
    {
        using var ui = new UIFixture();
        // Three notches at 0.1 each read as 0.3. An axis name that is not known throws, unlike an
        // unknown key number.
        ui.Mouse.TurnWheel(3);
        ui.Host.Step();
        Assert.Equal(0.3f, Input.GetAxis("Mouse ScrollWheel"), 5);
        ui.Host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Mouse Wheel"));
    }

    [Fact]
    public void Fingers_count_as_touches_in_order_with_their_phases_lead_the_pointer_and_the_mouse_stands_in_without_them()
    {
        using var ui = new UIFixture();
        ui.Mouse.MoveMouse(new Vector2(5, 5));
        ui.Mouse.PressMouse();
        ui.Host.Step();
        // With no finger down, the pressed mouse is reported as a touch with id 0.
        Assert.Equal([new Touch(0, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began)], Touches());

        ui.Mouse.ReleaseMouse();
        ui.Host.Step();
        // The touch count is checked only after a second step, since a lifted touch can still be
        // listed, as Ended, in the frame of its release.
        ui.Host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.AnyKey);

        ui.Mouse.TouchDown(4, new Vector2(10, 10));
        ui.Mouse.TouchDown(9, new Vector2(50, 50));
        ui.Host.Step();
        Assert.True(Input.AnyKeyDown);
        ui.Mouse.TouchMove(4, new Vector2(20, 10));
        ui.Mouse.TouchUp(9);
        ui.Host.Step();

        // Finger 4 went from (10, 10) to (20, 10), a delta of (10, 0). Finger 9 was lifted but
        // stays listed for this frame; in the next one only finger 4 is left, so index 1 is out of
        // range.
        Assert.Equal(
            [new Touch(4, new Vector2(20, 10), new Vector2(10, 0), TouchPhase.Moved), new Touch(9, new Vector2(50, 50), Vector2.Zero, TouchPhase.Ended)],
            Touches());
        Assert.True(Input.AnyKey);
        // The pointer position follows the first finger, not the mouse left at (5, 5).
        Assert.Equal(new Vector2(20, 10), Input.MousePosition);
        ui.Host.Step();
        Assert.Equal([TouchPhase.Stationary], Touches().Select(touch => touch.Phase));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void Typed_text_and_the_gyroscope_rate_read_what_the_source_gave_and_start_at_nothing()
    {
        using var ui = new UIFixture();
        ui.Host.Step();
        Assert.Equal("", Input.InputString);
        Assert.Equal(Vector3.Zero, Input.GyroRotationRate);

        ui.Mouse.TypeText("hé");
        ui.Mouse.SetGyroRotationRate(new Vector3(0.5f, 0, -1));
        ui.Host.Step();
        Assert.Equal("hé", Input.InputString);
        Assert.Equal(new Vector3(0.5f, 0, -1), Input.GyroRotationRate);
        // Text belongs to the frame it was typed in and is empty again after this step.
        ui.Host.Step();
        Assert.Equal("", Input.InputString);
    }

    private static List<Touch> Touches() => Enumerable.Range(0, Input.TouchCount).Select(Input.GetTouch).ToList();
}
