using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's graphics page in a window: the particle texture, the ring, the spectrum and the blink-eye overlay.</summary>
public sealed class GalleryGraphicsPageTests : IDisposable
{
    private static readonly (int, int, int) Page = (26, 33, 48);
    private static readonly (int, int, int) Sparks = (255, 153, 26);
    private static readonly (int, int, int) Embers = (77, 230, 255);
    private static readonly (int, int, int) Backdrop = (31, 31, 41);
    // The sleep button's middle, page (200, 130).
    private const string SleepButton = "240,500";

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_ring_shows_its_dots_and_the_silent_spectrum_its_bars()
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("graphics");
        var log = Path.Combine(folder, "run.log");
        var image = Take(DemoSample.Build(folder), Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 150, [.. clicks, "--log", log]);

        // The ring's first dot, at 90 - 2.5 slots of 45 degrees (-22.5, the child turned the other way), sits up and to the left of its middle.
        Assert.True(CountNear(image, 540, 220, 620, 300, (255, 77, 77)) > 100, "the ring's first dot");
        Assert.True(CountNear(image, 773, 380, 1013, 388, (255, 255, 255)) > 100, "the silent spectrum's bars");
        Assert.DoesNotContain(File.ReadAllLines(log), line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void The_sparks_show_inside_their_raw_image_and_nowhere_else()
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("graphics");
        var log = Path.Combine(folder, "run.log");
        var image = Take(DemoSample.Build(folder), Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 150, [.. clicks, "--log", log]);

        // The raw image spans page (80, 160) to (480, 440) from the top-left corner; its sparks rise from near its bottom.
        var (left, top, right, bottom) = (GalleryPages.At(80), GalleryPages.At(160), GalleryPages.At(480), GalleryPages.At(440));
        Assert.True(CountNear(image, left, top, right, bottom, Sparks) > 1000, "the orange sparks inside the raw image");
        Assert.True(CountNear(image, left, top, right, bottom, Embers) > 200, "the cyan embers inside the raw image");
        AssertColour(image, left + 8, top + 8, Backdrop, "the texture's clear corner, transparent over the backdrop");
        foreach (var colour in new[] { Sparks, Embers })
        {
            Assert.Equal(0, CountNear(image, left, top - 40, right, top, colour));
            Assert.Equal(0, CountNear(image, left - 40, top, left, bottom, colour));
        }
        Assert.DoesNotContain(File.ReadAllLines(log), line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void The_blink_eye_dims_the_frame_while_it_plays_and_stops_on_the_next_press()
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("graphics");
        var log = Path.Combine(folder, "run.log");
        var package = DemoSample.Build(folder);
        string[] sleep = [.. clicks, "--click", $"{lastClick + 100}:{SleepButton}", "--log", log];
        var playing = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "playing.png"), lastClick + 180, sleep);

        // The lids cover the top and bottom edges; the gap between them dims the page's red of 26 by a
        // fifth to four fifths, wherever the blend stands.
        AssertColour(playing, 640, 8, (0, 0, 0), "the upper lid");
        AssertColour(playing, 640, 712, (0, 0, 0), "the lower lid");
        var (r, _, _) = PixelAt(playing, 1150, 360);
        Assert.InRange(r, 4, 22);

        var stopped = Take(package, Path.Combine(folder, "data2"), Path.Combine(folder, "stopped.png"), lastClick + 320,
            [.. sleep, "--click", $"{lastClick + 200}:{SleepButton}"]);
        AssertColour(stopped, 1150, 360, Page, "the page, undimmed once the overlay blended out");
        Assert.Contains(File.ReadAllLines(log), line => line.Contains("Demo: graphics sleep stopped", StringComparison.Ordinal));
    }
}
