using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The 3D stage page's cameras scene in a window: two virtual cameras on the figure, a cut between them, a camera group's translate effect, and the page's own view back after it.</summary>
public sealed class GalleryStageCamerasTests : IDisposable
{
    // The shots stand 7 m from the figure, 1.5 m to its left and right, at the height of its body's
    // middle, with the lens's 40 degree field of view: 1 m there is 360 / (7 tan 20°) = 141 pixels, so
    // the body shows at x = 640 + 212 from the left shot and 640 - 212 from the right one, at the
    // window's middle height.
    private const int Shift = 212;
    private const int Metre = 141;
    private static readonly (int, int, int) Figure = (255, 140, 38);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_view_cuts_from_the_left_shot_to_the_right_one_and_leaving_the_scene_gives_the_page_its_own_view_back()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Cameras");
        StbImageSharp.ImageResult ShotAt(int frame, params string[] more) =>
            Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks, .. more]);

        var left = ShotAt(lastClick + 30);
        var right = ShotAt(lastClick + 120);
        var back = ShotAt(lastClick + 150, "--click", $"{lastClick + 120}:{GalleryStage.ButtonOf("Character")}");

        AssertColour(left, 640 + Shift, 360, Figure, "the figure right of centre from the left shot");
        AssertNotColour(left, 640 - Shift, 360, Figure, "nothing of the figure left of centre from the left shot");
        AssertColour(right, 640 - Shift, 360, Figure, "the figure left of centre after the cut to the right shot");
        AssertNotColour(right, 640 + Shift, 360, Figure, "nothing of the figure right of centre after the cut");
        AssertColour(back, 640, 420, Figure, "the figure's body where the page's own camera shows it");
        AssertNotColour(back, 640 - Shift, 360, Figure, "no shot of the scene left over");
    }

    [DisplayFact]
    public void A_translate_effect_of_one_metre_to_the_right_moves_the_figure_left_by_a_metre_at_its_distance()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Cameras");
        StbImageSharp.ImageResult ShotAt(int frame) =>
            Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks]);

        var before = ShotAt(lastClick + 130);
        var after = ShotAt(lastClick + 220);

        AssertColour(before, 640 - Shift, 360, Figure, "the figure left of centre from the right shot");
        AssertNotColour(before, 640 - Shift - Metre, 360, Figure, "nothing of the figure a metre further left before the effect");
        AssertColour(after, 640 - Shift - Metre, 360, Figure, "the figure a metre further left once the effect's camera is live");
        AssertNotColour(after, 640 - Shift, 360, Figure, "nothing of the figure where the right shot showed it");
    }
}
