using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's buttons page in a window: the state-clip button at rest and while pressed.</summary>
public sealed class GalleryButtonsPageTests : IDisposable
{
    // The state-clip button's middle in a 1280x720 window; its "Normal" and "Pressed" clip colours.
    private const int ButtonX = 253, ButtonY = 336;
    private static readonly (int, int, int) Normal = (77, 128, 230), Pressed = (230, 77, 51);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_state_clip_button_shows_its_Normal_colour_at_rest_and_its_Pressed_colour_during_a_press()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryPages.ClicksTo("buttons");
        var frame = lastClick + 60;
        StbImageSharp.ImageResult ShotAt(params string[] press) =>
            Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks, .. press]);

        AssertColour(ShotAt(), ButtonX, ButtonY, Normal, "the button at rest");
        AssertColour(ShotAt("--click", $"{frame}:{ButtonX},{ButtonY}"), ButtonX, ButtonY, Pressed, "the button while pressed");
    }
}
