using Gantry.Tests.Startup;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's layout animations page in a window: cards added by its buttons sweep in, and its schedule-all button sweeps them out.</summary>
public sealed class GalleryLayoutAnimationsPageTests : IDisposable
{
    private static readonly (int, int, int) Card = (242, 140, 51);
    private static readonly (int, int, int) Page = (26, 33, 48);
    // The buttons' middles: "Add" at page (270, 520) and "Schedule all" (set to Out) at page (1320, 520), from the page's top-left corner.
    private static readonly string AddButton = $"{At(270)},{At(520)}";
    private static readonly string ScheduleAllButton = $"{At(1320)},{At(520)}";

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The window point in the middle of card <paramref name="index"/>: 120-unit cards 16 apart, the first at page (100, 220).</summary>
    private static (int X, int Y) CardMiddle(int index) => (At(100 + 136 * index), At(220));

    [DisplayFact]
    public void The_page_opens_with_five_cards_and_add_sweeps_in_three_more_then_schedule_all_sweeps_them_out()
    {
        var (clicks, lastClick) = ClicksTo("layout animations");
        var log = Path.Combine(folder, "run.log");
        var package = DemoSample.Build(folder);
        string[] added = [.. clicks, "--click", $"{lastClick + 100}:{AddButton}", "--log", log];

        var grown = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "added.png"), lastClick + 220, added);
        for (var i = 0; i < 8; i++)
        {
            var (x, y) = CardMiddle(i);
            AssertColour(grown, x, y - 30, Card, $"card {i}");
        }
        var (nextX, nextY) = CardMiddle(8);
        AssertColour(grown, nextX, nextY, Page, "the page past the last card");

        var swept = Take(package, Path.Combine(folder, "data2"), Path.Combine(folder, "out.png"), lastClick + 340,
            [.. added, "--click", $"{lastClick + 230}:{ScheduleAllButton}"]);
        for (var i = 0; i < 8; i++)
        {
            var (x, y) = CardMiddle(i);
            AssertColour(swept, x, y - 30, Page, $"card {i}, swept out");
        }
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, line => line.Contains("Demo: layout animation add", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("Demo: layout animation schedule all", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
    }
}
