using Gantry.Tests.Startup;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>
/// The gallery's effect players page in a window: a pooled effect drawn over its blue panel and under
/// the red panel of a canvas two orders up, and a reward flown along a curve onto the corner icon.
/// </summary>
public sealed class GalleryEffectPlayersPageTests : IDisposable
{
    private const string Title = "effect players";
    private static readonly (int R, int G, int B) Blue = (51, 89, 204);
    private static readonly (int R, int G, int B) Red = (217, 51, 51);
    private static readonly (int R, int G, int B) Gold = (255, 217, 0);
    private static readonly (int R, int G, int B) Green = (51, 179, 89);
    private static readonly (int R, int G, int B) Gem = (204, 77, 255);

    // Page points in design units from the page's top-left corner: the glow over the blue panel only,
    // the glow under the red panel, the blue panel beyond the glow, and the corner icon's middle.
    private static readonly (float X, float Y) GlowOverBlue = (330, 360);
    private static readonly (float X, float Y) GlowUnderRed = (490, 360);
    private static readonly (float X, float Y) BlueOnly = (400, 240);
    private static readonly (float X, float Y) Corner = (1460, 120);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private string? package;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (StbImageSharp.ImageResult Image, string[] Log) Shot(string name, int framesAfterOpening)
    {
        var (clicks, lastClick) = ClicksTo(Title);
        var log = Path.Combine(folder, name + ".log");
        var image = Take(package ??= DemoSample.Build(folder), Path.Combine(folder, "data-" + name), Path.Combine(folder, name + ".png"), lastClick + framesAfterOpening, [.. clicks, "--log", log]);
        return (image, File.ReadAllLines(log));
    }

    private static void AssertAt(StbImageSharp.ImageResult image, (float X, float Y) point, (int R, int G, int B) colour, string what) =>
        AssertColour(image, At(point.X), At(point.Y), colour, what);

    [DisplayFact]
    public void The_pooled_effect_draws_between_the_panels_as_sorted_and_the_reward_lands_on_the_corner_icon()
    {
        var (early, _) = Shot("early", 20);
        AssertAt(early, Corner, Green, "the corner icon before the reward arrives");

        var (late, log) = Shot("late", 240);
        AssertAt(late, GlowOverBlue, Gold, "the pooled effect, sorted above the page's canvas, over the blue panel");
        AssertAt(late, GlowUnderRed, Red, "the red panel, on a canvas two orders up, over the effect");
        AssertAt(late, BlueOnly, Blue, "the blue panel beyond the effect");
        AssertAt(late, Corner, Gem, "the reward, flown onto the corner icon");
        Assert.Contains(log, line => line.Contains("Demo: gallery effect players glow true", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("Demo: gallery effect players reward flies 1.5", StringComparison.Ordinal));
        Assert.Single(log, line => line.Contains("Demo: gallery effect players reward arrived", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.Contains("[Error]", StringComparison.Ordinal));
    }
}
