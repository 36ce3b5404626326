using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's 3D stage page in a window: the skinned figure from the sample's glTF source raising its forearm, shown again by its scene button.</summary>
public sealed class GalleryStagePageTests : IDisposable
{
    // Window areas, measured on the page: the figure's body is around (640, 420); its forearm, held
    // out to the right of the elbow when the wave starts, crosses (790..830, 318..340), and raised
    // at the wave's end it stands above the elbow in (730..760, 270..300).
    private static readonly (int, int, int) Figure = (255, 140, 38);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_figure_raises_its_forearm_as_its_clip_plays_again_from_its_scene_button()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Character");
        StbImageSharp.ImageResult ShotAt(int frame) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks]);

        var starting = ShotAt(lastClick + 6);
        var raised = ShotAt(lastClick + 150);

        AssertColour(starting, 640, 420, Figure, "the figure's body");
        AssertColour(raised, 640, 420, Figure, "the figure's body, which does not move");
        Assert.True(CountNear(starting, 790, 318, 830, 340, Figure) > 200, "the forearm held out at the start");
        Assert.True(CountNear(raised, 790, 318, 830, 340, Figure) < 20, "the raised forearm has left where it was held out");
        Assert.True(CountNear(raised, 730, 270, 760, 300, Figure) > 100, "the raised forearm above the elbow");
        Assert.True(CountNear(starting, 730, 270, 760, 300, Figure) < 20, "nothing above the elbow at the start");
    }
}
