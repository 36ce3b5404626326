using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>
/// Drives the real mouse and keyboard of a program's X server over its window with xdotool; points
/// are window pixels from its top-left corner. The program reads input once a frame, and a press and
/// release (or two wheel notches) that reach it within one frame count once or not at all; so each
/// step waits for the program to log that it read it (a run started with --log-input) before the next
/// is sent, however long its frames take.
/// </summary>
internal sealed class RealInput
{
    private const string Echo = "Input: ";

    private readonly string display;
    private readonly string window;
    private readonly RunLog log;

    private RealInput(string display, string window, RunLog log)
    {
        this.display = display;
        this.window = window;
        this.log = log;
    }

    /// <summary>Waits for the program's visible window with exactly this title; the run must log its input and have no frame budget.</summary>
    public static RealInput Over(DesktopProcess desktop, string title, RunLog log)
    {
        if (!desktop.Arguments.Contains("--log-input"))
            throw new InvalidOperationException("Real input waits for the program to read each step: start the run with DesktopProcess.StartDriven.");
        // A budget of frames would end the run after a time that depends on how fast the machine draws.
        if (desktop.Arguments.Contains("--frames"))
            throw new InvalidOperationException("A run driven by real input ends when the test is done (DesktopProcess.Stop), not after --frames.");
        return new(desktop.Display, Xdotool(desktop.Display, "search", "--sync", "--onlyvisible", "--name", $"^{title}$").Split('\n')[0].Trim(), log);
    }

    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Presses at the first point, moves in even steps, each read in a frame of its own, to the last, and releases.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps)
    {
        MoveTo(from.X, from.Y);
        Press(from.X, from.Y);
        for (var step = 1; step <= steps; step++) MoveTo(from.X + (to.X - from.X) * step / steps, from.Y + (to.Y - from.Y) * step / steps);
        Release(to.X, to.Y);
    }

    /// <summary>Turns the wheel by whole notches, each read in a frame of its own: positive away from the user (up).</summary>
    public void Wheel(int notches)
    {
        var notch = notches > 0 ? "1" : "-1";
        for (var i = 0; i < Math.Abs(notches); i++)
            log.DoAndWaitFor(() => Xdotool(display, "click", notches > 0 ? "4" : "5"), line => line.EndsWith(Echo + "wheel " + notch, StringComparison.Ordinal), "the wheel notch read");
    }

    /// <summary>
    /// Types text a character at a time, each read before the next, then presses and lets go of keys
    /// named as the X server names them, which match the engine's key names but for case ("Return",
    /// "BackSpace") and the arrows (X's "Right" is the engine's "RightArrow").
    /// </summary>
    public void Type(string text, params string[] keys)
    {
        foreach (var character in text)
        {
            log.DoAndWaitFor(() => Xdotool(display, "type", character.ToString()), line => line.EndsWith(Echo + "typed " + character, StringComparison.Ordinal),
                $"'{character}' read as typed");
        }
        foreach (var key in keys)
        {
            var engineName = key is "Left" or "Right" or "Up" or "Down" ? key + "Arrow" : key;
            log.DoAndWaitFor(() => Xdotool(display, "keydown", key), line => line.EndsWith(Echo + $"key {engineName} down", StringComparison.OrdinalIgnoreCase), key + " read as down");
            log.DoAndWaitFor(() => Xdotool(display, "keyup", key), line => line.EndsWith(Echo + $"key {engineName} up", StringComparison.OrdinalIgnoreCase), key + " read as up");
        }
    }

    /// <summary>Moves the pointer and waits until the program has read it there (at once if it already has).</summary>
    public void MoveTo(int x, int y)
    {
        var there = Echo + $"pointer at {x},{y}";
        if (log.Lines().LastOrDefault(line => line.Contains(Echo + "pointer at ", StringComparison.Ordinal))?.EndsWith(there, StringComparison.Ordinal) == true) return;
        log.DoAndWaitFor(() => Xdotool(display, "mousemove", "--window", window, Number(x), Number(y)), line => line.EndsWith(there, StringComparison.Ordinal), $"the pointer read at {x},{y}");
    }

    /// <summary>Presses the left button where the pointer is, at (x, y), and waits until the program has read the press.</summary>
    public void Press(int x, int y) =>
        log.DoAndWaitFor(() => Xdotool(display, "mousedown", "1"), line => line.EndsWith(Echo + $"left button down at {x},{y}", StringComparison.Ordinal), $"a press read at {x},{y}");

    /// <summary>Lets the left button go where the pointer is, at (x, y), and waits until the program has read it.</summary>
    public void Release(int x, int y) =>
        log.DoAndWaitFor(() => Xdotool(display, "mouseup", "1"), line => line.EndsWith(Echo + $"left button up at {x},{y}", StringComparison.Ordinal), $"a release read at {x},{y}");

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (apt-get install xdotool)");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within 30 s");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
