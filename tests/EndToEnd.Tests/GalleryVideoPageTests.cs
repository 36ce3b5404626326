using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's video page in a window: the colour clip the content build made, playing in its display.</summary>
public sealed class GalleryVideoPageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_video_page_shows_the_clips_four_colours_in_the_displays_quarters()
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("video");
        var log = Path.Combine(folder, "run.log");
        var image = Take(DemoSample.Build(folder), Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 120, [.. clicks, "--log", log]);

        // The display covers 427..853 x 187..427 px; the clip's quarters are red, lime, blue and yellow.
        AssertColour(image, 533, 247, (255, 0, 0), "the top left quarter");
        AssertColour(image, 746, 247, (0, 255, 0), "the top right quarter");
        AssertColour(image, 533, 367, (0, 0, 255), "the bottom left quarter");
        AssertColour(image, 746, 367, (255, 255, 0), "the bottom right quarter");
        AssertColour(image, 400, 300, (26, 33, 48), "the themed card beside the display");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, line => line.Contains($"Demo: gallery page {GalleryPages.Index("video")} video", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    // The clip's white bar slides along the display's middle row, 40 px high about y 307 and 53 px wide.
    private const int DisplayLeft = 427, DisplayRight = 853, MiddleY = 307;

    [DisplayFact]
    public void The_clips_white_bar_moves_along_the_displays_middle_between_two_grabs()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", DemoSample.Build(folder), "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);
        gallery.OpenPage("video");
        // The pointer goes to the window's corner, off the display and the buttons.
        gallery.Real.MoveTo(1279, 719);

        var first = GrabWhen(desktop, Path.Combine(folder, "first.png"), image => Shows(image, (533, 247, 255, 0, 0)) && BarMiddle(image) is not null,
            "the clip's red quarter and its bar in the display");
        var at = BarMiddle(first)!.Value;
        var later = GrabWhen(desktop, Path.Combine(folder, "later.png"), image => BarMiddle(image) is { } moved && Math.Abs(moved - at) > 20,
            $"the bar moved away from x {at}");
        ReadmeShots.Keep(Path.Combine(folder, "later.png"), "gallery-video");

        AssertColour(later, 533, 247, (255, 0, 0), "the top left quarter, under the bar's way");
        AssertColour(later, 746, 367, (255, 255, 0), "the bottom right quarter, under the bar's way");
        gallery.Close();
    }

    // The middle of the white run on the display's middle row, or null while the bar is off the picture.
    private static int? BarMiddle(StbImageSharp.ImageResult image)
    {
        var white = Enumerable.Range(DisplayLeft, DisplayRight - DisplayLeft).Where(x => PixelAt(image, x, MiddleY) is var (r, g, b) && Math.Min(r, Math.Min(g, b)) > 200).ToList();
        return white.Count >= 20 ? (white[0] + white[^1]) / 2 : null;
    }
}
