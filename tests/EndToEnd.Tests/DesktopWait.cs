using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>Waits, with a generous time-out, on what a running desktop program does: a condition, a log line, a screen.</summary>
internal static class DesktopWait
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    public static void Until(DesktopProcess desktop, Func<bool> done, string failure)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.False(desktop.HasExited, "the program exited early: " + failure);
            Assert.True(DateTime.UtcNow < deadline, failure);
            Thread.Sleep(100);
        }
    }

    public static void ForLine(string log, DesktopProcess desktop, string text) =>
        Until(desktop, () => File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal), "the log never said " + text);

    /// <summary>Grabs the run's screen into <paramref name="shot"/> until it shows what <paramref name="shows"/> looks for.</summary>
    public static ImageResult ForShot(string shot, DesktopProcess desktop, Func<ImageResult, bool> shows) =>
        Screenshots.GrabWhen(desktop, shot, shows, "what " + Path.GetFileName(shot) + " waits for");

    /// <summary>A file the program is still writing.</summary>
    public static string ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }
}
