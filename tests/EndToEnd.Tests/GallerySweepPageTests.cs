using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's sweep page in a window: its row of cards arriving one after another.</summary>
public sealed class GallerySweepPageTests : IDisposable
{
    private static readonly (int, int, int) Behind = (26, 33, 48);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A page point (x, y) of the 1600x720 page lands at ((160 + x) * 2/3, 720 - (200 + y) * 2/3); the
    // cards are 240 wide, 280 apart from x = 120, and their bottoms at y = 280; each is looked at 20
    // above its bottom, below its number.
    private static (int X, int Y) Card(int index) => ((int)((160 + 240 + 280 * index) * 2 / 3f), (int)(720 - (200 + 300) * 2 / 3f));

    [DisplayFact]
    public void The_first_card_has_arrived_while_the_last_is_still_out_and_later_every_card_has()
    {
        // The cards start 1.5 s apart: a second and a half after the page opens only the first has come.
        (int, int, int) first = (230, 77, 77), last = (153, 89, 230);
        var (clicks, lastClick) = GalleryPages.ClicksTo("sweep");
        var package = DemoSample.Build(folder);
        var log = Path.Combine(folder, "run.log");
        StbImageSharp.ImageResult ShotAt(int frames) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frames, [.. clicks, "--log", log]);

        var early = ShotAt(lastClick + 90);
        AssertColour(early, Card(0).X, Card(0).Y, first, "the first card, arrived");
        AssertColour(early, Card(4).X, Card(4).Y, Behind, "the last card's place, still empty");

        var late = ShotAt(lastClick + 600);
        AssertColour(late, Card(0).X, Card(0).Y, first, "the first card, staying");
        AssertColour(late, Card(4).X, Card(4).Y, last, "the last card, arrived");
        Assert.Contains(File.ReadAllLines(log), line => line.Contains("Demo: gallery sweep in done after 5 cards", StringComparison.Ordinal));
    }
}
