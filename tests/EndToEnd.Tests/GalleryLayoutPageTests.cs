using Gantry.Tests.Startup;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's layout page in a window: the wrapped row, the grid and the fitted panel where their layouts put them.</summary>
public sealed class GalleryLayoutPageTests : IDisposable
{
    private static readonly (int R, int G, int B) Background = (26, 33, 48);
    private static readonly (int R, int G, int B) Section = (51, 56, 71);
    private static readonly (int R, int G, int B)[] Palette =
        [(230, 77, 77), (77, 204, 102), (77, 128, 230), (242, 204, 51), (179, 102, 230), (51, 179, 179), (255, 153, 51)];

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_layout_page_shows_its_row_grid_and_fitted_panel_at_their_computed_rectangles()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryPages.ClicksTo("layout");
        var log = Path.Combine(folder, "run.log");

        var image = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 120, [.. clicks, "--log", log]);

        // Wrapped row: 130 x 60 chips, 15 apart inside 15 padding, three to a line of 480.
        AssertColour(image, At(265), At(160), Palette[4], "chip 5, second line, middle");
        AssertColour(image, At(120), At(235), Palette[6], "chip 7, opening the third line");
        AssertColour(image, At(265), At(235), Section, "no chip after the seventh");
        AssertColour(image, At(120), At(290), Background, "the row's fitted bottom edge");
        // Grid: three columns of 120 x 120 cells, 20 apart inside 20 padding.
        AssertColour(image, At(920), At(260), Palette[(5 + 3) % 7], "cell 6, second row, last column");
        AssertColour(image, At(640), At(400), Palette[(6 + 3) % 7], "cell 7, third row, first column");
        AssertColour(image, At(780), At(400), Section, "no cell after the seventh");
        // Fitted panel: items 60, 90 (set by the script) and 40 high, 10 apart inside 20 padding: 250 high.
        AssertColour(image, At(1320), At(175), (255, 153, 51), "the taller middle item");
        AssertColour(image, At(1320), At(250), (51, 179, 179), "the last item");
        AssertColour(image, At(1320), At(280), (64, 51, 77), "the panel's bottom padding");
        AssertColour(image, At(1320), At(300), Background, "below the fitted panel");
        Assert.Contains(File.ReadAllLines(log), line => line.Contains("Demo: layout page panel 480x250", StringComparison.Ordinal));
    }
}
