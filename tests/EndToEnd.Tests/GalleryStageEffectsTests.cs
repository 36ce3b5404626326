using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The 3D stage page's effects scene in a window: an additive burst and a trail where the emitter stands, gone after the effect's length, and UI sparks drawn between two images.</summary>
public sealed class GalleryStageEffectsTests : IDisposable
{
    // Window areas, measured on the page: the burst stands at the centre (640, 360); the trail runs
    // below it from the left, over (530..650, 414..430) a fifth of a second in; the UI images are
    // centred at (1066, 480), the front one 40 pixels wide, the back one 133.
    private static readonly (int, int, int) Trail = (51, 230, 255);
    private static readonly (int, int, int) Spark = (255, 230, 51);
    private static readonly (int, int, int) Front = (230, 26, 26);
    private static readonly (int, int, int) Back = (26, 51, 230);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_effect_plays_once_where_its_emitter_stands_and_the_ui_sparks_draw_between_their_images()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Effects");
        StbImageSharp.ImageResult ShotAt(int frame) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks]);

        var playing = ShotAt(lastClick + 12);
        var over = ShotAt(lastClick + 200);

        // One spark adds (153, 89, 25); where many overlap at the centre they add up to white.
        var centre = PixelAt(playing, 640, 360);
        Assert.True(centre.G > 200 && centre.B > 150, $"overlapping additive sparks are lighter at the centre, found {centre}");
        Assert.True(CountNear(playing, 530, 414, 650, 430, Trail) > 300, "the trail below the burst");
        Assert.True(BrightestIn(over, 560, 280, 720, 440) < 20, "the burst is gone after the effect's length");
        Assert.Equal(0, CountNear(over, 500, 400, 800, 440, Trail));

        // The sparks draw over the back image and under the front one.
        AssertColour(over, 1066, 480, Front, "the front image over the sparks");
        AssertColour(over, 1010, 420, Back, "the back image outside the sparks");
        Assert.True(CountNear(over, 1030, 444, 1102, 516, Spark) > 100, "sparks between the back and the front image");
    }
}
