using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>
/// The gallery's 3D stage "Reflection" scene in a window: a red cube on a dark floor whose shader
/// (from the game's shader bundle) shows the planar reflection, so red shows again below the floor line.
/// </summary>
public sealed class GalleryStageReflectionTests : IDisposable
{
    // Window points, measured on the page: the cube's front, the floor just below the line where
    // the cube stands (inside its mirror image) and the floor beside the cube.
    private static readonly (int X, int Y) CubeFront = (640, 470), BelowFloorLine = (640, 548), BareFloor = (500, 548);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_floor_mirrors_the_red_cube_below_its_line()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Reflection");
        var log = Path.Combine(folder, "run.log");
        var shot = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 20, [.. clicks, "--log", log]);

        var cube = PixelAt(shot, CubeFront.X, CubeFront.Y);
        var mirrored = PixelAt(shot, BelowFloorLine.X, BelowFloorLine.Y);
        var (floorR, floorG, floorB) = PixelAt(shot, BareFloor.X, BareFloor.Y);
        Assert.True(cube.R > 200 && cube.R > 4 * cube.G, $"the cube is red: {cube}");
        Assert.True(mirrored.R > 120 && mirrored.R > 2 * mirrored.G && mirrored.R > 2 * mirrored.B, $"the floor below the cube mirrors its red: {mirrored}");
        Assert.NotEqual(cube, mirrored);
        Assert.True(floorR < 80 && Math.Abs(floorR - floorB) < 20, $"the floor beside the cube is dark: {(floorR, floorG, floorB)}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, line => line.Contains("Demo: gallery stage reflection with", StringComparison.Ordinal) && line.Contains("shader variants", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
    }
}
