using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The 3D stage page's rendering scene in a window: the figure stands sharp on the stage, and a UI image shows the stage through the pipeline's blur.</summary>
public sealed class GalleryRenderingSceneTests : IDisposable
{
    // Window areas: the figure's body is around (640, 420), its outline crossing (560..720, 380..460);
    // the blur view stands at the right, its glow of the figure around (970, 300).
    private static readonly (int, int, int) Figure = (255, 140, 38);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_blur_view_shows_the_stage_with_no_sharp_edge_where_the_stage_itself_has_one()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Rendering");

        var shot = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 30, [.. clicks]);

        AssertColour(shot, 640, 420, Figure, "the sharp figure on the stage");
        var stageEdge = SharpestStep(shot, 560, 380, 720, 460);
        var blurred = SharpestStep(shot, 840, 100, 1230, 480);
        Assert.True(stageEdge > 120, $"the figure's outline on the stage is sharp (a step of {stageEdge})");
        Assert.True(RedestIn(shot, 840, 100, 1230, 480) > 120, "the blur view shows the figure's orange glow");
        Assert.True(blurred < 30, $"the blur view has no sharp edge (its largest step between neighbours is {blurred})");
    }

    private static int RedestIn(StbImageSharp.ImageResult image, int left, int top, int right, int bottom)
    {
        var redest = 0;
        for (var y = top; y <= bottom; y += 2)
        {
            for (var x = left; x <= right; x += 2) redest = Math.Max(redest, PixelAt(image, x, y).R);
        }
        return redest;
    }

    // The largest brightness difference between horizontally neighbouring pixels in the area.
    private static int SharpestStep(StbImageSharp.ImageResult image, int left, int top, int right, int bottom)
    {
        var sharpest = 0;
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r1, g1, b1) = PixelAt(image, x, y);
                var (r2, g2, b2) = PixelAt(image, x + 1, y);
                sharpest = Math.Max(sharpest, Math.Abs(r1 + g1 + b1 - r2 - g2 - b2) / 3);
            }
        }
        return sharpest;
    }
}
