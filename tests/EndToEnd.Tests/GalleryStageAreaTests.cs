using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The 3D stage page's area scene in a window: an L-shaped area made by a script from its outline, seen from above and culled from below.</summary>
public sealed class GalleryStageAreaTests : IDisposable
{
    // Window areas, measured on the page: the view from above is centred at (474, 342), the one from
    // below at (806, 342), both 84 pixels to the metre with the stage's +z up. The L fills the metre
    // left of the centre above it (390..474, 258..342) and the row below the centre (390..558, 342..426).
    private static readonly (int, int, int) AreaColour = (51, 204, 77);
    private static readonly (int, int, int) ViewBackground = (26, 26, 26);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_area_shows_as_a_filled_l_from_above_and_nothing_from_below()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Area");

        var shot = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 10, [.. clicks]);

        Assert.True(CountNear(shot, 400, 268, 464, 332, AreaColour) > 3800, "the L's upright, seen from above");
        Assert.True(CountNear(shot, 400, 352, 548, 416, AreaColour) > 9000, "the L's foot, seen from above");
        Assert.Equal(0, CountNear(shot, 484, 268, 548, 332, AreaColour));
        AssertColour(shot, 516, 300, ViewBackground, "the corner the L leaves open");
        Assert.Equal(0, CountNear(shot, 688, 226, 924, 458, AreaColour));
        AssertColour(shot, 806, 342, ViewBackground, "the view from below, where the area's back faces are culled");
    }
}
