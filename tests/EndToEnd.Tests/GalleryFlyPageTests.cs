using Gantry.Tests.Startup;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's fly page in a window: the item over the button as its fly begins and in the bag after it lands, the tip, the even grid.</summary>
public sealed class GalleryFlyPageTests : IDisposable
{
    private const string Title = "fly, tips and grids";
    private static readonly (int R, int G, int B) Item = (242, 199, 41);
    private static readonly (int R, int G, int B) Button = (61, 110, 199);
    private static readonly (int R, int G, int B) Bag = (150, 99, 51);
    private static readonly (int R, int G, int B) Tip = (89, 51, 115);
    private static readonly (int R, int G, int B) GridBackground = (51, 56, 71);
    private static readonly (int R, int G, int B) SixthCell = (51, 179, 179);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_item_is_over_the_button_as_it_sets_off_and_in_the_bag_once_it_lands()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = ClicksTo(Title);
        var log = Path.Combine(folder, "run.log");
        StbImageSharp.ImageResult ShotAt(int frames) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frames, [.. clicks, "--log", log]);

        // The five-second fly starts as the page opens, easing in slowly.
        var start = ShotAt(lastClick + 20);
        AssertColour(start, At(210), At(255), Item, "the item over the fly button");
        AssertColour(start, At(1370), At(250), Bag, "the bag, still empty");
        // The tip sits right of its button (the left would leave the screen); the grid spreads six cells over its line.
        AssertColour(start, At(206), At(415), Tip, "the tip beside its button");
        AssertColour(start, At(1110), At(500), SixthCell, "the sixth cell at the end of the first line");
        AssertColour(start, At(552), At(500), GridBackground, "the widened gap after the first cell");

        var end = ShotAt(lastClick + 420);
        AssertColour(end, At(1370), At(250), Item, "the item landed in the bag");
        AssertColour(end, At(110), At(255), Button, "the fly button, left behind");
        Assert.Contains(File.ReadAllLines(log), line => line.Contains("Demo: gallery fly landed", StringComparison.Ordinal));
    }
}
