namespace EndToEnd.Tests;

/// <summary>
/// A running sample in a 1280x720 window, driven by the X server's real mouse and keyboard, read
/// through its log: waiting for lines, clicking until a click shows, and stepping to a gallery page.
/// </summary>
internal sealed class GalleryWindow(DesktopProcess desktop, string log, RealInput real)
{
    // Window pixels (from the top-left corner) of the main window's gallery button and the gallery's "Next".
    private const int GalleryButtonX = 1093, GalleryButtonY = 473;
    private const int NextButtonX = 433, NextButtonY = 653;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public RealInput Real => real;

    public string[] Lines() => File.Exists(log) ? File.ReadAllLines(log) : [];

    /// <summary>Opens the gallery once the main window is up and presses "Next" until the page titled so shows.</summary>
    public void OpenPage(string title)
    {
        WaitFor(lines => lines.Any(line => line.Contains("Demo: main window", StringComparison.Ordinal)));
        ClickUntil(GalleryButtonX, GalleryButtonY, lines => PageLines(lines).Any());
        while (!PageLines(Lines()).Last().EndsWith(" " + title, StringComparison.Ordinal))
        {
            var shown = PageLines(Lines()).Count();
            ClickUntil(NextButtonX, NextButtonY, lines => PageLines(lines).Count() > shown);
        }
    }

    public void WaitFor(Func<string[], bool> condition)
    {
        if (!Await(condition, Patience))
            Assert.Fail($"the awaited log line did not come{(desktop.HasExited ? " before the program ended" : "")}:\n{string.Join("\n", Lines())}");
    }

    /// <summary>Clicks, and clicks again while the line it should bring does not come: on a loaded machine the button may not be drawn yet.</summary>
    public void ClickUntil(int x, int y, Func<string[], bool> condition)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            real.Click(x, y);
            if (Await(condition, TimeSpan.FromSeconds(4))) return;
        }
        WaitFor(condition);
    }

    private static IEnumerable<string> PageLines(IEnumerable<string> lines) =>
        lines.Where(line => line.Contains("Demo: gallery page ", StringComparison.Ordinal));

    private bool Await(Func<string[], bool> condition, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (!condition(Lines()))
        {
            if (desktop.HasExited || DateTime.UtcNow > deadline) return false;
            Thread.Sleep(50);
        }
        // What the line announced is drawn a frame or two later; pointers hit only what was drawn.
        Thread.Sleep(500);
        return true;
    }
}
