/*
 * Drives an InputEcho over a SimulatedInput and checks both of its sides: the lines it writes to
 * the engine log and the input state it returns from Poll. Simulated positions have y up, while
 * logged ones count down from the top of a window 720 pixels high.
 */
using System.Numerics;
using Gantry.Desktop;
using Gantry.Engine.Core;
using Gantry.Engine.UI.Events;

namespace Gantry.Desktop.Tests;

public class InputEchoTests
{
    [Fact]
    public void Each_change_of_the_input_read_is_logged_once_at_window_pixels_from_the_top_left_corner()
    {
        var simulated = new SimulatedInput();
        var echo = new InputEcho(simulated, () => 720);
        using var log = EngineLog.Capture();
        // Makes a change, polls once and returns only the messages that this poll added.
        string[] Frame(Action change)
        {
            var before = log.Entries.Count;
            change();
            echo.Poll();
            return [.. log.Entries.Skip(before).Select(entry => entry.Message)];
        }

        // 720 - 654 = 66 from the top.
        Assert.Equal(["Input: pointer at 433,66"], Frame(() => simulated.MoveMouse(new Vector2(433, 654))));
        Assert.Empty(Frame(() => { }));
        Assert.Equal(["Input: left button down at 433,66"], Frame(() => simulated.PressMouse()));
        // 720 - 649.5 = 70.5 is logged as 70, and 440.5 as 440.
        Assert.Equal(["Input: pointer at 440,70", "Input: right button down at 440,70"],
            Frame(() => { simulated.MoveMouse(new Vector2(440.5f, 649.5f)); simulated.PressMouse(1); }));
        Assert.Equal(["Input: left button up at 440,70", "Input: right button up at 440,70"], Frame(() => { simulated.ReleaseMouse(); simulated.ReleaseMouse(1); }));
        Assert.Equal(["Input: key Return down", "Input: wheel -2", "Input: typed hé"],
            Frame(() => { simulated.PressKey(KeyCode.Return); simulated.TurnWheel(-2); simulated.TypeText("hé"); }));
        // The wheel turn and the typed text are not logged again, though nothing reset them here.
        Assert.Equal(["Input: key Return up"], Frame(() => simulated.ReleaseKey(KeyCode.Return)));
    }

    [Fact]
    public void The_echo_passes_the_input_on_unchanged()
    {
        var simulated = new SimulatedInput();
        simulated.MoveMouse(new Vector2(3, 4));
        simulated.PressMouse();
        simulated.TypeText("x");

        var read = new InputEcho(simulated, () => 720).Poll();

        // The position keeps y up: 4, not 716.
        Assert.Equal((new Vector2(3, 4), true, "x"), (read.MousePosition, read.MouseButtonsHeld.Contains(0), read.TypedText));
    }
}
