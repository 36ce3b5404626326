using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's first page in a window: the panel its tween component slides, before and after the slide.</summary>
public sealed class GalleryMotionPageTests : IDisposable
{
    // Window pixels (from the top-left corner) in a 1280x720 window.
    private const string GalleryButton = "1093,473";

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_tweened_panel_is_at_its_start_place_before_its_slide_and_at_its_end_place_after()
    {
        // The panel waits three seconds after the page opens, then slides right in half a second.
        (int X, int Y) start = (273, 353), end = (540, 353);
        (int, int, int) panel = (204, 64, 166);
        var package = DemoSample.Build(folder);
        StbImageSharp.ImageResult ShotAt(int frames) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frames, "--click", "200:" + GalleryButton);

        var early = ShotAt(215);
        AssertColour(early, start.X, start.Y, panel, "the tweened panel at its start");
        AssertNotColour(early, end.X, end.Y, panel, "its end place, still empty");

        var late = ShotAt(560);
        AssertColour(late, end.X, end.Y, panel, "the tweened panel at its end");
        AssertNotColour(late, start.X, start.Y, panel, "its start place, left");
    }
}
