using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>Drives the X server's real mouse and keyboard over a window with xdotool; points are window pixels from its top-left corner.</summary>
internal sealed class RealInput
{
    private readonly string window;

    private RealInput(string window) => this.window = window;

    /// <summary>Waits for the visible window with exactly this title.</summary>
    public static RealInput Over(string title) => new(Xdotool("search", "--sync", "--onlyvisible", "--name", $"^{title}$").Split('\n')[0].Trim());

    /// <summary>Moves, then holds the button for a few frames, as a hand does.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
    }

    /// <summary>Presses at the first point, moves in even steps a few frames apart to the last, and releases.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps)
    {
        MoveTo(from.X, from.Y);
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        for (var step = 1; step <= steps; step++)
        {
            Thread.Sleep(40);
            MoveTo(from.X + (to.X - from.X) * step / steps, from.Y + (to.Y - from.Y) * step / steps);
        }
        Thread.Sleep(40);
        Xdotool("mouseup", "1");
    }

    /// <summary>Turns the wheel by whole notches, a frame or two apart: positive away from the user (up).</summary>
    public void Wheel(int notches)
    {
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            Xdotool("click", notches > 0 ? "4" : "5");
            Thread.Sleep(40);
        }
    }

    /// <summary>Types text as key presses, then names keys to press ("Return").</summary>
    public void Type(string text, params string[] keys)
    {
        Xdotool("type", "--delay", "40", text);
        foreach (var key in keys) Xdotool("key", "--delay", "100", key);
    }

    public void MoveTo(int x, int y) =>
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
