/*
 * Opens the gallery's masks page in a run of the built sample, takes one screenshot and checks
 * single pixels of it against expected colours. The click list and the frame of its last click
 * come from GalleryPages, so the shot's timing follows the page's place in the gallery. The run's
 * log is read last and must hold no error line.
 */
using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's masks page in a window: nested stencil masks, an inverted soft mask, sliced atlas frames, a grayed image and a line.</summary>
public sealed class GalleryMasksPageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_gallery_masks_page_clips_cuts_slices_and_grays_as_drawn()
    {
        var (clicks, lastClick) = GalleryPages.ClicksTo("masks");
        var log = Path.Combine(folder, "run.log");
        var image = Take(DemoSample.Build(folder), Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 120, [.. clicks, "--log", log]);
        var page = (26, 33, 48);

        // These three points lie on one diagonal, 100 px apart, so each falls in a different
        // overlap of the two masks; the child may show only where both cover it.
        AssertColour(image, 590, 410, (0, 255, 0), "the nested mask's child inside both masks");
        AssertColour(image, 690, 310, page, "its child inside the inner mask only");
        AssertColour(image, 490, 510, (51, 51, 51), "the outer mask's own graphic outside the inner mask");
        AssertColour(image, 793, 460, page, "the hole of the inverted soft mask");
        AssertColour(image, 713, 540, (0, 0, 255), "the soft-masked image around the hole");
        // The 80x80 and 267x200 frames are probed at the same 2 and 9 px insets, so the border
        // must stay thin instead of stretching with the frame.
        foreach (var (left, top, right, bottom, frame) in new[] { (133, 480, 213, 560, "small"), (133, 253, 400, 453, "large") })
        {
            AssertColour(image, left + 2, bottom - 2, (255, 140, 0), $"the {frame} frame's corner");
            AssertColour(image, right - 2, top + 2, (255, 140, 0), $"the {frame} frame's opposite corner");
            AssertColour(image, left + 9, bottom - 9, (0, 128, 128), $"the {frame} frame just inside its corner");
            AssertColour(image, (left + right) / 2, (top + bottom) / 2, (0, 128, 128), $"the {frame} frame's centre");
        }
        // Gray means channels within 1 of each other; the 141 to 174 range also rules out black,
        // white and the page colour.
        var (r, g, b) = PixelAt(image, 1000, 493);
        Assert.True(Math.Abs(r - g) <= 1 && Math.Abs(g - b) <= 1 && r is > 140 and < 175, $"the grayed image: ({r}, {g}, {b})");
        AssertColour(image, 573, 213, (255, 255, 0), "the line");
        Assert.DoesNotContain(File.ReadAllLines(log), line => line.Contains("[Error]", StringComparison.Ordinal));
    }
}
