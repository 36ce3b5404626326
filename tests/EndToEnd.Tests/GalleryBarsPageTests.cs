using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's bars page in a window: every bar, straight and round, filled to its half-way point.</summary>
public sealed class GalleryBarsPageTests : IDisposable
{
    private static readonly (int, int, int) Page = (26, 33, 48);
    private static readonly (int, int, int) Track = (77, 77, 77);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Window pixels from the top-left corner: a page point (x, y) of the 1600x720 page lands at
    // ((160 + x) * 2/3, 720 - (200 + y) * 2/3). Each bar has a point inside its filled half, one
    // outside it (on the page or on the slider's track) and its colour.
    private static readonly (string What, (int X, int Y) Filled, (int X, int Y) Empty, (int, int, int) EmptyColour, (int, int, int) Colour)[] Bars =
    [
        ("the material bar, along x", (297, 220), (597, 220), Page, (255, 140, 0)),
        ("the loading bar, its frame wiped in with it", (387, 307), (567, 307), Page, (0, 204, 0)),
        ("the slider moved by a routine", (297, 387), (597, 387), Track, (0, 0, 255)),
        ("the vertical reversed bar, from the top", (820, 277), (820, 457), Page, (255, 255, 0)),
        ("the material ring, clockwise from the top", (1057, 273), (930, 273), Page, (204, 64, 166)),
        ("the radial fill, clockwise from the top", (1057, 473), (930, 473), Page, (0, 128, 128)),
    ];

    [DisplayFact]
    public void Each_bar_shows_half_of_itself_filled_along_its_axis()
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("bars");
        var log = Path.Combine(folder, "run.log");
        var image = Take(DemoSample.Build(folder), Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 150, [.. clicks, "--log", log]);

        foreach (var bar in Bars)
        {
            AssertColour(image, bar.Filled.X, bar.Filled.Y, bar.Colour, $"{bar.What}: its filled half");
            AssertColour(image, bar.Empty.X, bar.Empty.Y, bar.EmptyColour, $"{bar.What}: its empty half");
        }
        AssertColour(image, 297, 318, (230, 230, 230), "the loading bar's frame, wiped in below its fill by the progress transition");
        AssertColour(image, 733, 540, (140, 89, 230), "the time transition's last cell, grown whole by the frame's scene time");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, line => line.Contains("Demo: gallery bars radial 0.25", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("Demo: gallery bars radial 0.5", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
    }
}
