using StbImageSharp;
using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>
/// The gallery's 3D stage "Light profiles" scene in a window: the same boxes under the warm
/// profile it shows first and under the cold one it swaps to after two seconds.
/// </summary>
public sealed class GalleryStageProfilesTests : IDisposable
{
    // The window area of the stage's floor and boxes, measured on the page.
    private const int Left = 480, Top = 380, Right = 800, Bottom = 560;

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (double R, double G, double B) Average(ImageResult image)
    {
        var (r, g, b) = (0.0, 0.0, 0.0);
        for (var y = Top; y < Bottom; y++)
        {
            for (var x = Left; x < Right; x++)
            {
                var (pr, pg, pb) = PixelAt(image, x, y);
                (r, g, b) = (r + pr, g + pg, b + pb);
            }
        }
        var count = (double)(Right - Left) * (Bottom - Top);
        return (r / count, g / count, b / count);
    }

    [DisplayFact]
    public void The_stage_is_warmer_under_the_warm_profile_and_colder_under_the_cold_one()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Light profiles");
        var warm = Average(Take(package, Path.Combine(folder, "warm"), Path.Combine(folder, "warm.png"), lastClick + 60, [.. clicks]));
        var cold = Average(Take(package, Path.Combine(folder, "cold"), Path.Combine(folder, "cold.png"), lastClick + 200, [.. clicks]));

        Assert.True(warm.R - warm.B > 20, $"the warm view leans red: {warm}");
        Assert.True(cold.B - cold.R > 20, $"the cold view leans blue: {cold}");
        Assert.True(warm.R > cold.R && cold.B > warm.B, $"warm {warm} against cold {cold}");
    }
}
