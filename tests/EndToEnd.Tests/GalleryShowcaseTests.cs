/*
 * Drives the demo's gallery in a real window and judges it by its log and its pixels. One test
 * keeps a single process running, turns the pages with real key presses, waits for each page's log
 * line and then counts light pixels where the title and the counter stand. The other runs the
 * program once per window shape for a fixed number of frames with a scripted click, then compares
 * the margins around the bright content in the saved screenshot. Both build the demo package into
 * the test's own temporary folder first.
 */
using Gantry.Tests.Startup;
using StbImageSharp;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery as a player sees it: every page titled and counted, and its content centred in windows of other shapes.</summary>
public sealed class GalleryShowcaseTests : IDisposable
{
    private const int PageCount = 25;
    // Window pixels of the title's and the counter's lines in a 1280x720 window.
    private static readonly (int Left, int Top, int Right, int Bottom) TitleArea = (107, 10, 960, 64), CounterArea = (973, 10, 1174, 64);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the two window shapes never share a
    /// package, data folder or screenshot.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Every_page_turned_by_the_right_arrow_shows_its_title_and_its_counter()
    {
        var package = DemoSample.Build(folder);
        var log = Path.Combine(folder, "run.log");
        // Disposed as the method ends, so before Dispose deletes the folder that holds its log and
        // data.
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);
        var real = gallery.Real;
        gallery.OpenPage("tweens and clips");

        for (var page = 1; page <= PageCount; page++)
        {
            // Page 1 is already open, so 25 pages take 24 presses.
            if (page > 1) real.Type("", "Right");
            // The space after the number keeps page 1 from matching the line of page 10.
            gallery.WaitFor(lines => lines.Any(line => line.Contains($"Demo: gallery page {page} ", StringComparison.Ordinal)));
            var shot = Grab(desktop, Path.Combine(folder, $"page{page}.png"));
            foreach (var (what, area) in new[] { ("title", TitleArea), ("counter", CounterArea) })
                Assert.True(CountLight(shot, area) > 40, $"page {page}: the {what}'s line shows no text");
        }
        real.Type("", "Escape");
        gallery.WaitFor(lines => lines.Any(line => line.Contains("Demo: gallery window ", StringComparison.Ordinal) && line.EndsWith(" closed", StringComparison.Ordinal)));
        gallery.Close();
    }

    [DisplayTheory]
    [InlineData(1280, 560)]
    [InlineData(600, 700)]
    public void In_a_window_of_another_shape_the_gallery_s_content_is_centred(int width, int height)
    {
        var package = DemoSample.Build(folder);
        // The main window's gallery button, 680 design units right of the middle and 170 below it, at the scale that fits 1920x1080 in.
        var scale = MathF.Min(width / 1920f, height / 1080f);
        // For 1280x560 the scale is min(0.667, 0.519) = 0.519, which puts the click at (992, 368).
        var (buttonX, buttonY) = ((int)(width / 2f + 680 * scale), (int)(height / 2f + 170 * scale));
        var shot = Path.Combine(folder, "shot.png");
        var (exitCode, output) = DesktopProcess.Run("--frames", "320", "--size", $"{width}x{height}", "--screenshot", shot,
            "--package", package, "--data", Path.Combine(folder, "data"), "--click", $"200:{buttonX},{buttonY}");
        // Checked before the screenshot is read, so a failed run reports its output rather than a
        // missing file.
        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);

        var (left, top, right, bottom) = ContentBox(image);
        // The box's edges are inclusive, hence the extra 1: a last bright column at width - 1
        // leaves a margin of 0.
        var (leftMargin, rightMargin, topMargin, bottomMargin) = (left, width - 1 - right, top, height - 1 - bottom);
        Assert.True(Math.Abs(leftMargin - rightMargin) <= 4 && Math.Abs(topMargin - bottomMargin) <= 6,
            $"margins left {leftMargin}, right {rightMargin}, top {topMargin}, bottom {bottomMargin} in {width}x{height}");
    }

    /// <summary>The box around every pixel brighter than the backdrop and the card's fill.</summary>
    private static (int Left, int Top, int Right, int Bottom) ContentBox(ImageResult image)
    {
        // Starts inside out, so the first bright pixel sets all four sides.
        var (left, top, right, bottom) = (image.Width, image.Height, -1, -1);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b) = PixelAt(image, x, y);
            // The strongest channel decides, so saturated colours count as content too.
            if (Math.Max(r, Math.Max(g, b)) <= 100) continue;
            (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
        }
        return (left, top, right, bottom);
    }

    private static int CountLight(ImageResult image, (int Left, int Top, int Right, int Bottom) area)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        for (var x = area.Left; x < area.Right; x++)
        {
            var (r, g, b) = PixelAt(image, x, y);
            // The weakest channel decides here, so only near-white or light grey pixels count, not
            // strong colours.
            if (Math.Min(r, Math.Min(g, b)) > 150) count++;
        }
        return count;
    }
}
