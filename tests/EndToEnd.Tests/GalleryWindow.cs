using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>
/// A running sample in a 1280x720 window (started with <see cref="DesktopProcess.StartDriven"/>),
/// driven by its X server's real mouse and keyboard, read through its log and its screen: waiting
/// for lines, clicking a button once it is drawn, and stepping to a gallery page.
/// </summary>
internal sealed class GalleryWindow
{
    // Window pixels (from the top-left corner) of the main window's gallery button and the gallery's "Next".
    private const int GalleryButtonX = 1093, GalleryButtonY = 473;
    private const int NextButtonX = 433, NextButtonY = 653;

    /// <summary>A point on the gallery button's face, left of its label, and the face's colour.</summary>
    private static readonly (int X, int Y, int R, int G, int B) GalleryButtonFace = (993, 473, 77, 140, 89);

    private readonly DesktopProcess desktop;

    public GalleryWindow(DesktopProcess desktop, string log)
    {
        this.desktop = desktop;
        Log = new RunLog(desktop, log);
        Real = RealInput.Over(desktop, "Gantry", Log);
    }

    public RunLog Log { get; }

    public RealInput Real { get; }

    public string[] Lines() => Log.Lines();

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

    public void WaitFor(Func<string[], bool> condition) => Log.WaitFor(condition, "the awaited line");

    /// <summary>Clicks once and waits for the line the click brings: a click that is lost fails the test rather than being repeated.</summary>
    public void ClickAndWaitFor(int x, int y, Func<string[], bool> condition)
    {
        Real.Click(x, y);
        WaitFor(condition);
    }

    /// <summary>Grabs the screen until the point shows the colour: what a log line announced is drawn some frames later.</summary>
    public ImageResult WaitForColour((int X, int Y, int R, int G, int B) expected) =>
        Screenshots.GrabWhen(desktop, Path.Combine(Path.GetDirectoryName(Log.Path)!, "awaited.png"), image => Screenshots.Shows(image, expected),
            $"({expected.R}, {expected.G}, {expected.B}) at ({expected.X}, {expected.Y})");

    /// <summary>Ends the run as closing the window does and checks that it ended normally, without an error in its log.</summary>
    public void Close()
    {
        var (exitCode, output) = desktop.Stop();
        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        Assert.DoesNotContain(Lines(), line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    private static IEnumerable<string> PageLines(IEnumerable<string> lines) =>
        lines.Where(line => line.Contains("Demo: gallery page ", StringComparison.Ordinal));
}
