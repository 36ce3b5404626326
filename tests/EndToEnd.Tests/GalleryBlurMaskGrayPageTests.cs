/*
 * Opens the gallery page with scripted clicks and judges it from one screenshot and the run's log.
 * Flat areas are compared with exact colours, while the grayed icons and the blurred panel are
 * judged by relations between channels or by a brightness range. Contrast supplies that range, and
 * the same measure on a blurred and a sharp label tells the two apart.
 */
using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's blur, mask-layer and gray page in a window.</summary>
public sealed class GalleryBlurMaskGrayPageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_page_clips_by_the_mask_layer_grays_its_row_and_shows_the_panel_below_the_blur_trigger_blurred_and_the_one_above_sharp()
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("blur, mask layers and gray");
        var log = Path.Combine(folder, "run.log");
        var image = Take(DemoSample.Build(folder), Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 120, [.. clicks, "--log", log]);
        var page = (26, 33, 48);

        AssertColour(image, 573, 453, (0, 255, 0), "the lifted image inside its layer's mask");
        AssertColour(image, 473, 453, page, "the lifted image left of the mask");
        AssertColour(image, 573, 353, page, "the lifted image above the mask");
        // Each level is the icon's colour weighted as in Contrast: full green gives 255 * 0.587,
        // about 150, and yellow adds red's 76 to reach 226. Equal channels alone would also pass
        // for a wrong gray, so the level is checked too.
        foreach (var (x, level, icon) in new[] { (773, 76, "red"), (880, 150, "green"), (987, 29, "blue"), (1093, 226, "script-grayed yellow") })
        {
            var (r, g, b) = PixelAt(image, x, 347);
            Assert.True(Math.Abs(r - g) <= 1 && Math.Abs(g - b) <= 1 && Math.Abs(r - level) <= 6, $"the {icon} icon: ({r}, {g}, {b})");
        }
        // The trigger's image over the lower panel shows the UI drawn below it through the blur; its label's edges melt away.
        var (belowR, _, belowB) = PixelAt(image, 146, 547);
        // The blur mixes in neighbouring colours, so only the dominance of blue is required: red
        // 70 with blue 160 passes, red 90 with blue 160 does not.
        Assert.True(belowB > 150 && belowB > 2 * belowR, $"the panel below the blur trigger is still blue: {(belowR, belowB)}");
        var blurred = Contrast(image, 150, 470, 320, 520);
        var sharp = Contrast(image, 220, 330, 380, 365);
        // The two limits work as a pair: a page with no blur fails here, and one blurred all over
        // fails the next check.
        Assert.True(blurred < 90, $"the label below the trigger is blurred: a brightness range of {blurred}");
        Assert.True(sharp > 140, $"the label above it is sharp: a brightness range of {sharp}");
        AssertColour(image, 386, 293, (255, 153, 51), "the panel above it");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, line => line.Contains("Demo: blur page below blurred, above sharp", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    // The spread between the brightest and the darkest pixel of an area: text on its panel, sharp or blurred.
    private static int Contrast(StbImageSharp.ImageResult image, int left, int top, int right, int bottom)
    {
        // The area must hold at least one pixel, since these seeds only mean something once
        // replaced; right and bottom are exclusive.
        int lowest = int.MaxValue, highest = int.MinValue;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r, g, b) = PixelAt(image, x, y);
                // The weights add up to 1000, so brightness stays within 0 to 255.
                var brightness = (r * 299 + g * 587 + b * 114) / 1000;
                (lowest, highest) = (Math.Min(lowest, brightness), Math.Max(highest, brightness));
            }
        }
        return highest - lowest;
    }
}
