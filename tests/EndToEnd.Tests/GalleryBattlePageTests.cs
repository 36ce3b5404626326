using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's battle page in a window: the target quad in the world and a damage number over it during a hit.</summary>
public sealed class GalleryBattlePageTests : IDisposable
{
    // The "Hit" button's middle in a 1280x720 window, and the target's middle: the world point
    // (0, -1, 10) seen by the main camera at the origin (60 degrees high) lands at 41.3 % of the height.
    private const int HitX = 260, HitY = 437;
    private const int TargetX = 640, TargetY = 423;
    private static readonly (int, int, int) Glyph = (255, 217, 26);
    private static readonly (int, int, int) Target = (77, 179, 255);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_hit_shows_the_numbers_glyphs_above_the_target()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryPages.ClicksTo("battle numbers");
        var hit = lastClick + 60;
        StbImageSharp.ImageResult ShotAt(params string[] press) =>
            Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), hit + 25, [.. clicks, .. press]);

        var before = ShotAt();
        var during = ShotAt("--click", $"{hit}:{HitX},{HitY}");

        // A number lands anywhere in its side's spread square, 5 to 200 px above the target's middle.
        var (left, top, right, bottom) = (TargetX - 300, TargetY - 230, TargetX + 300, TargetY - 5);
        AssertColour(during, TargetX, TargetY, Target, "the target quad in the world, seen through the page");
        Assert.Equal(0, CountNear(before, left, top, right, bottom, Glyph));
        Assert.True(CountNear(during, left, top, right, bottom, Glyph) > 30, "the number's glyphs above the target");
        Assert.Equal(0, CountNear(during, TargetX - 120, TargetY + 30, TargetX + 160, TargetY + 160, Glyph));
    }
}
