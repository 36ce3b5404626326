using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>
/// The gallery's 3D stage "Model" scene in a window: the model factory assembles the figure with a
/// red hat and, on the raised forearm, a green glove; pressing the scene's button again changes the
/// hat part to a crown given a gold material, which shows where the hat was.
/// </summary>
public sealed class GalleryStageModelTests : IDisposable
{
    // Window areas, measured on the page: the hat's block above the head covers (622..658, 222..255)
    // and its brim the band (615..665, 258..276) where the crown's band then stands, with its left
    // spike in (612..625, 232..252); the glove on the raised forearm's end covers about (730..750, 245..275).
    private static readonly (int, int, int) Figure = (255, 140, 38);
    private static readonly (int, int, int) Red = (217, 26, 26);
    private static readonly (int, int, int) Gold = (255, 217, 26);
    private static readonly (int, int, int) Green = (26, 191, 64);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_assembled_figure_wears_its_parts_and_a_second_press_changes_the_hat_to_a_crown()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Model");
        var again = lastClick + 150;
        StbImageSharp.ImageResult ShotAt(int frame, params string[] more) =>
            Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks, .. more]);

        var dressed = ShotAt(lastClick + 140);
        var changed = ShotAt(again + 60, "--click", $"{again}:{GalleryStage.ButtonOf("Model")}");

        foreach (var shot in new[] { dressed, changed })
        {
            AssertColour(shot, 640, 300, Figure, "the figure's body");
            Assert.True(CountNear(shot, 733, 250, 745, 268, Green) > 150, "the glove on the raised forearm");
        }
        Assert.True(CountNear(dressed, 625, 225, 655, 250, Red) > 600, "the hat's block above the head");
        Assert.True(CountNear(dressed, 615, 258, 665, 275, Red) > 600, "the hat's brim");
        Assert.True(CountNear(changed, 615, 258, 665, 275, Gold) > 600, "the crown's band where the brim was");
        Assert.True(CountNear(changed, 613, 235, 623, 250, Gold) > 100, "the crown's left spike");
        Assert.True(CountNear(changed, 615, 222, 665, 276, Red) < 20, "the hat has gone");
    }
}
