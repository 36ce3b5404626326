using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The 3D stage page's numbers scene in a window: battle numbers over the figure, and the figure shown through the wall that steps in front of it.</summary>
public sealed class GalleryStageNumbersTests : IDisposable
{
    // Window areas, measured on the page: the figure's body is around (640, 420); the wall, two
    // metres nearer, covers (545..735, 437..597), over the lower body and the legs (600..680, 440..597).
    private static readonly (int, int, int) Figure = (255, 140, 38), Wall = (89, 82, 77), SeeThrough = (26, 230, 255);
    // The wall steps in at the scene's second beat, 0.8 s after the click; the test runs every quarter second.
    private const int Hidden = 150;

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_figure_behind_the_wall_is_reported_hidden_and_drawn_through_it_in_its_silhouette_colour()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Numbers");
        var log = Path.Combine(folder, "numbers.log");

        var shot = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "numbers.png"), lastClick + Hidden, [.. clicks, "--log", log]);

        Assert.Contains("Demo: gallery stage numbers hidden true", File.ReadAllText(log), StringComparison.Ordinal);
        AssertColour(shot, 640, 380, Figure, "the upper body above the wall");
        Assert.True(CountNear(shot, 610, 470, 670, 590, SeeThrough) > 3000, "the hidden body and legs drawn through the wall");
        AssertColour(shot, 560, 580, Wall, "the wall beside the figure");
        Assert.Equal(0, CountNear(shot, 580, 330, 680, 430, SeeThrough));
        AssertColour(shot, 620, 620, Figure, "the feet below the wall");
    }
}
