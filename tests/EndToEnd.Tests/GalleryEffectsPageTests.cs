using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's effects page in a window, shot soon after it opens and once its colour curve holds its middle colour.</summary>
public sealed class GalleryEffectsPageTests : IDisposable
{
    // Window pixels of the middles of the swatch, the ring, the loaded template and the glowing image:
    // a page point (x, y) lands at ((160 + x) * 2/3, 720 - (200 + y) * 2/3).
    private static readonly (int X, int Y) Swatch = (273, 353);
    private static readonly (int X, int Y) Ring = (540, 353);
    private static readonly (int X, int Y) Spark = (807, 353);
    private static readonly (int X, int Y) Glow = (1040, 353);
    // The middle of the left half of the scrolling picture's upper (red, then green) half.
    private static readonly (int X, int Y) Scroll = (273, 499);

    // The template's cell round its gold core, where its sparks fly out: (740..873, 286..419) less the core's (780..833, 326..379).
    private static readonly (int Left, int Top, int Right, int Bottom) SparkCell = (740, 286, 873, 419), SparkCore = (778, 324, 835, 381);
    private static readonly (int, int, int) SparkColour = (255, 237, 115);

    // Points of the soft gold halo behind the glowing image, 10 px right of it and 10 px above it.
    private static readonly (int X, int Y)[] Halo = [(1150, 353), (1040, 243)];

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private string? package;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (StbImageSharp.ImageResult Image, string[] Log) Shot(string name, int framesAfterOpening)
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("effects");
        var log = Path.Combine(folder, name + ".log");
        var image = Take(package ??= DemoSample.Build(folder), Path.Combine(folder, "data-" + name), Path.Combine(folder, name + ".png"), lastClick + framesAfterOpening, [.. clicks, "--log", log]);
        return (image, File.ReadAllLines(log));
    }

    [DisplayFact]
    public void The_swatch_shows_the_curves_start_colour_first_and_its_middle_colour_later_beside_the_fill_template_and_glow()
    {
        var (early, _) = Shot("early", 40);
        AssertColour(early, Swatch.X, Swatch.Y, (255, 0, 0), "the swatch at the start of its colour curve");
        AssertColour(early, Spark.X, Spark.Y, (255, 217, 0), "the effect template loaded when the play started");

        var (late, log) = Shot("late", 420);
        AssertColour(late, Swatch.X, Swatch.Y, (0, 0, 255), "the swatch in the middle of its colour curve");
        AssertColour(late, Ring.X, Ring.Y, (0, 204, 204), "the ring, its radial fill curve run to the end");
        AssertColour(late, Glow.X, Glow.Y, (255, 128, 255), "the image whose material glowed up");
        var sparks = CountNear(late, SparkCell.Left, SparkCell.Top, SparkCell.Right, SparkCell.Bottom, SparkColour)
            - CountNear(late, SparkCore.Left, SparkCore.Top, SparkCore.Right, SparkCore.Bottom, SparkColour);
        Assert.True(sparks > 150, $"the template's sparks fly out round its core: {sparks} spark pixels");
        foreach (var (x, y) in Halo)
        {
            var (r, g, b) = PixelAt(late, x, y);
            Assert.True(r > 80 && r > b + 20, $"the gold halo round the glowing image at ({x}, {y}): found ({r}, {g}, {b})");
        }
        Assert.Contains(log, line => line.Contains("Demo: gallery effects play 20", StringComparison.Ordinal));
        ReadmeShots.Keep(Path.Combine(folder, "late.png"), "gallery-effects");
        Assert.DoesNotContain(log, line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void The_scrolling_picture_shows_its_left_quarter_first_and_its_right_quarter_once_its_offset_has_moved_past_half()
    {
        var (early, _) = Shot("scroll-early", 20);
        AssertColour(early, Scroll.X, Scroll.Y, (230, 30, 30), "the picture's red quarter before it has scrolled far");

        var (late, log) = Shot("scroll-late", 140);
        AssertColour(late, Scroll.X, Scroll.Y, (30, 200, 30), "the green quarter, scrolled in from the right by a quarter of a texture a second");
        Assert.DoesNotContain(log, line => line.Contains("[Error]", StringComparison.Ordinal));
    }
}
