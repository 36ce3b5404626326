using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>Drives the real mouse and keyboard of a program's X server over its window with xdotool; points are window pixels from its top-left corner.</summary>
internal sealed class RealInput
{
    // The program reads input once a frame, and a wheel notch or a press and release that reach it in
    // one frame count once or not at all: steps are a quarter second apart, a frame even at 4 frames a second.
    private const int StepMilliseconds = 250;

    private readonly string display;
    private readonly string window;

    private RealInput(string display, string window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>Waits for the program's visible window with exactly this title.</summary>
    public static RealInput Over(DesktopProcess desktop, string title) =>
        new(desktop.Display, Xdotool(desktop.Display, "search", "--sync", "--onlyvisible", "--name", $"^{title}$").Split('\n')[0].Trim());

    /// <summary>Moves, then holds the button for a few frames, as a hand does.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(StepMilliseconds);
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(StepMilliseconds);
        Xdotool(display, "mouseup", "1");
    }

    /// <summary>Presses at the first point, moves in even steps a few frames apart to the last, and releases.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps)
    {
        MoveTo(from.X, from.Y);
        Thread.Sleep(StepMilliseconds);
        Xdotool(display, "mousedown", "1");
        for (var step = 1; step <= steps; step++)
        {
            Thread.Sleep(40);
            MoveTo(from.X + (to.X - from.X) * step / steps, from.Y + (to.Y - from.Y) * step / steps);
        }
        Thread.Sleep(40);
        Xdotool(display, "mouseup", "1");
    }

    /// <summary>Turns the wheel by whole notches, frames apart: positive away from the user (up).</summary>
    public void Wheel(int notches)
    {
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            Xdotool(display, "click", notches > 0 ? "4" : "5");
            Thread.Sleep(StepMilliseconds);
        }
    }

    /// <summary>Types text as key presses (each character reaches the program however many come in a frame), then holds and lets go of named keys ("Return").</summary>
    public void Type(string text, params string[] keys)
    {
        Xdotool(display, "type", "--delay", "40", text);
        foreach (var key in keys)
        {
            Thread.Sleep(StepMilliseconds);
            Xdotool(display, "keydown", key);
            Thread.Sleep(StepMilliseconds);
            Xdotool(display, "keyup", key);
        }
    }

    public void MoveTo(int x, int y) =>
        Xdotool(display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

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
