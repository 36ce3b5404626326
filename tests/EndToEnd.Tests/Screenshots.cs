using System.Diagnostics;
using System.Globalization;
using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>Screenshots of the desktop program and checks of their pixels, at window points counted from the top-left corner.</summary>
internal static class Screenshots
{
    private static readonly string FrameStep = (1.0 / 60).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the program for that many frames and reads the 1280x720 screenshot it saves. Each frame
    /// advances the game's clocks by a sixtieth of a second, however long it took to draw, so an
    /// animation is at the same point at frame N on a quiet machine and on a loaded one.
    /// </summary>
    public static ImageResult Take(string package, string data, string shot, int frames, params string[] extra)
    {
        var (exitCode, output) = DesktopProcess.Run(
            ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-delta", FrameStep, "--screenshot", shot, "--package", package, "--data", data, .. extra]);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return image;
    }

    /// <summary>Grabs the program's X screen (1280x720, the window at its top-left corner) while it runs, with ffmpeg.</summary>
    public static ImageResult Grab(DesktopProcess desktop, string shot)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-loglevel", "error", "-y", "-f", "x11grab", "-video_size", "1280x720", "-i", desktop.Display + "+0,0", "-frames:v", "1", shot })
            start.ArgumentList.Add(arg);
        using var ffmpeg = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start (apt-get install ffmpeg)");
        var errors = ffmpeg.StandardError.ReadToEndAsync();
        if (!ffmpeg.WaitForExit(TimeSpan.FromSeconds(30))) ffmpeg.Kill();
        Assert.True(ffmpeg.ExitCode == 0, "ffmpeg could not grab the screen: " + errors.Result);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>
    /// Grabs the program's screen until it shows what <paramref name="shows"/> looks for, and returns
    /// that grab: what a log line announces is drawn some frames later.
    /// </summary>
    public static ImageResult GrabWhen(DesktopProcess desktop, string shot, Func<ImageResult, bool> shows, string what)
    {
        ImageResult? image = null;
        // No grab once the program has ended: its screen is gone with it.
        DesktopWait.Until(desktop, () => !desktop.HasExited && shows(image = Grab(desktop, shot)), "the screen never showed " + what);
        return image!;
    }

    /// <summary>True when the pixel at a window point is within 12 of the colour in each channel.</summary>
    public static bool Shows(ImageResult image, (int X, int Y, int R, int G, int B) expected)
    {
        var (r, g, b) = PixelAt(image, expected.X, expected.Y);
        return Math.Abs(r - expected.R) <= 12 && Math.Abs(g - expected.G) <= 12 && Math.Abs(b - expected.B) <= 12;
    }

    /// <summary>Checks the pixel at a window point (from the top-left corner), allowing for filtering.</summary>
    public static void AssertColour(ImageResult image, int x, int y, (int R, int G, int B) expected, string what)
    {
        var (r, g, b) = PixelAt(image, x, y);
        var close = Math.Abs(r - expected.R) <= 12 && Math.Abs(g - expected.G) <= 12 && Math.Abs(b - expected.B) <= 12;
        Assert.True(close, $"{what}: expected {expected}, found ({r}, {g}, {b}) at ({x}, {y})");
    }

    public static void AssertNotColour(ImageResult image, int x, int y, (int R, int G, int B) unexpected, string what)
    {
        var (r, g, b) = PixelAt(image, x, y);
        var close = Math.Abs(r - unexpected.R) <= 12 && Math.Abs(g - unexpected.G) <= 12 && Math.Abs(b - unexpected.B) <= 12;
        Assert.False(close, $"{what}: found {unexpected} at ({x}, {y})");
    }

    /// <summary>How many pixels of a window area are within 40 of a colour in each channel.</summary>
    public static int CountNear(ImageResult image, int left, int top, int right, int bottom, (int R, int G, int B) colour)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        for (var x = left; x < right; x++)
        {
            var (r, g, b) = PixelAt(image, x, y);
            if (Math.Abs(r - colour.R) <= 40 && Math.Abs(g - colour.G) <= 40 && Math.Abs(b - colour.B) <= 40) count++;
        }
        return count;
    }

    public static int BrightestIn(ImageResult image, int left, int top, int right, int bottom)
    {
        var brightest = 0;
        for (var y = top; y < bottom; y += 2)
        for (var x = left; x < right; x += 2)
        {
            var (r, g, b) = PixelAt(image, x, y);
            brightest = Math.Max(brightest, Math.Min(r, Math.Min(g, b)));
        }
        return brightest;
    }

    public static (int R, int G, int B) PixelAt(ImageResult image, int x, int y)
    {
        var offset = (Math.Clamp(y, 0, image.Height - 1) * image.Width + Math.Clamp(x, 0, image.Width - 1)) * 4;
        return (image.Data[offset], image.Data[offset + 1], image.Data[offset + 2]);
    }
}
