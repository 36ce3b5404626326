using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>
/// The gallery's 3D stage "Lighting" scene in a window: two white characters, each lit by its own
/// rig's point light, red on the left and blue on the right, and neither by the other's.
/// </summary>
public sealed class GalleryStageLightingTests : IDisposable
{
    // Window points, measured on the page: the fronts of the two characters, which stand at x -1 and
    // 1 on the stage, and the floor between them.
    private static readonly (int X, int Y) LeftFront = (530, 460), RightFront = (750, 460), Floor = (640, 540);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Each_character_shows_its_own_rigs_tint_and_not_the_others()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Lighting");
        var shot = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 20, [.. clicks]);

        var (leftR, leftG, leftB) = PixelAt(shot, LeftFront.X, LeftFront.Y);
        var (rightR, rightG, rightB) = PixelAt(shot, RightFront.X, RightFront.Y);
        var (floorR, _, floorB) = PixelAt(shot, Floor.X, Floor.Y);
        Assert.True(leftR > 200 && leftR > 2 * leftB && leftR > 2 * leftG, $"the left character is red: {(leftR, leftG, leftB)}");
        Assert.True(rightB > 200 && rightB > 2 * rightR, $"the right character is blue: {(rightR, rightG, rightB)}");
        Assert.True(Math.Abs(floorR - floorB) < 12, $"the floor, on neither rig's layer, is grey: {(floorR, floorB)}");
    }
}
