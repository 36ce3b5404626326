using Gantry.Tests.Startup;
using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>The sample's guided step in a real window: the hole around the gallery button, a click beside it stopped, one inside passed.</summary>
public sealed class GuideStepTests : IDisposable
{
    // Window pixels from the top-left corner (one design unit is 2/3 px).
    private static readonly (int X, int Y) GuideButton = (1093, 613), GalleryButton = (1093, 473), OpenButton = (1093, 333);
    private static readonly (int R, int G, int B) GalleryGreen = (77, 140, 89);
    // A point on the guide button's face, left of its label, and the face's colour.
    private static readonly (int X, int Y, int R, int G, int B) GuideButtonFace = (993, 613, 140, 102, 64);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private readonly string package;

    public GuideStepTests() => package = DemoSample.Build(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_click_beside_the_hole_does_nothing_and_one_inside_reaches_the_gallery_button()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        var window = new GalleryWindow(desktop, log);
        window.WaitForColour(GuideButtonFace);
        window.ClickAndWaitFor(GuideButton.X, GuideButton.Y, lines => lines.Any(line => line.EndsWith("Demo: guide hole in place", StringComparison.Ordinal)));

        var image = Screenshots.GrabWhen(desktop, Path.Combine(folder, "hole.png"), InfoButtonDarkened, "the info button beside the hole darkened");
        Screenshots.AssertColour(image, GalleryButton.X - 100, GalleryButton.Y, GalleryGreen, "the gallery button, bright inside the hole");

        // The game takes clicks in order: once the inside click has done its work, the one beside has done whatever it would.
        window.Real.Click(OpenButton.X, OpenButton.Y);
        window.ClickAndWaitFor(GalleryButton.X, GalleryButton.Y, lines => lines.Any(line => line.Contains("Demo: gallery page 1", StringComparison.Ordinal)));
        Assert.DoesNotContain(window.Lines(), line => line.Contains("Demo: info window", StringComparison.Ordinal));
        Assert.Single(window.Lines(), line => line.EndsWith("Demo: guide step done", StringComparison.Ordinal));
        window.Close();
    }

    private static bool InfoButtonDarkened(ImageResult image) =>
        Screenshots.BrightestIn(image, OpenButton.X - 100, OpenButton.Y - 30, OpenButton.X + 100, OpenButton.Y + 30) < 90;
}
