using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's video page in a window: the colour clip the content build made, playing in its display.</summary>
public sealed class GalleryVideoPageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_video_page_shows_the_clips_four_colours_in_the_displays_quarters()
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("video");
        var log = Path.Combine(folder, "run.log");
        var image = Take(DemoSample.Build(folder), Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 120, [.. clicks, "--log", log]);

        // The display covers 427..853 x 187..427 px; the clip's quarters are red, lime, blue and yellow.
        AssertColour(image, 533, 247, (255, 0, 0), "the top left quarter");
        AssertColour(image, 746, 247, (0, 255, 0), "the top right quarter");
        AssertColour(image, 533, 367, (0, 0, 255), "the bottom left quarter");
        AssertColour(image, 746, 367, (255, 255, 0), "the bottom right quarter");
        AssertColour(image, 400, 300, (26, 33, 48), "the themed card beside the display");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, line => line.Contains($"Demo: gallery page {GalleryPages.Index("video")} video", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
    }
}
