using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>
/// A running sample in a 1280x720 window, driven by its X server's real mouse and keyboard, read
/// through its log and its screen: waiting for lines, clicking a button once it is drawn, and
/// stepping to a gallery page.
/// </summary>
internal sealed class GalleryWindow(DesktopProcess desktop, string log)
{
    // Window pixels (from the top-left corner) of the main window's gallery button and the gallery's "Next".
    private const int GalleryButtonX = 1093, GalleryButtonY = 473;
    private const int NextButtonX = 433, NextButtonY = 653;

    /// <summary>A point on the gallery button's face, left of its label, and the face's colour.</summary>
    private static readonly (int X, int Y, int R, int G, int B) GalleryButtonFace = (993, 473, 77, 140, 89);

    // Generous: under load a shared machine draws a frame in a fraction of a second.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly RealInput real = RealInput.Over(desktop, "Gantry");

    public RealInput Real => real;

    public string[] Lines() => File.Exists(log) ? File.ReadAllLines(log) : [];

    /// <summary>Opens the gallery once its button is drawn and presses "Next" until the page titled so shows.</summary>
    public void OpenPage(string title)
    {
        WaitForColour(GalleryButtonFace);
        ClickAndWaitFor(GalleryButtonX, GalleryButtonY, lines => PageLines(lines).Any());
        while (!PageLines(Lines()).Last().EndsWith(" " + title, StringComparison.Ordinal))
        {
            var shown = PageLines(Lines()).Count();
            ClickAndWaitFor(NextButtonX, NextButtonY, lines => PageLines(lines).Count() > shown);
        }
    }

    public void WaitFor(Func<string[], bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition(Lines()))
        {
            if (desktop.HasExited || DateTime.UtcNow > deadline)
                Assert.Fail($"the awaited log line did not come{(desktop.HasExited ? " before the program ended" : "")}:\n{string.Join("\n", Lines())}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Clicks once and waits for the line the click brings: a click that is lost fails the test rather than being repeated.</summary>
    public void ClickAndWaitFor(int x, int y, Func<string[], bool> condition)
    {
        real.Click(x, y);
        WaitFor(condition);
    }

    /// <summary>Grabs the screen until the point shows the colour: what a log line announced is drawn some frames later.</summary>
    public ImageResult WaitForColour((int X, int Y, int R, int G, int B) expected) =>
        Screenshots.GrabWhen(desktop, Path.Combine(Path.GetDirectoryName(log)!, "awaited.png"), image => Screenshots.Shows(image, expected),
            $"({expected.R}, {expected.G}, {expected.B}) at ({expected.X}, {expected.Y})");

    private static IEnumerable<string> PageLines(IEnumerable<string> lines) =>
        lines.Where(line => line.Contains("Demo: gallery page ", StringComparison.Ordinal));
}
