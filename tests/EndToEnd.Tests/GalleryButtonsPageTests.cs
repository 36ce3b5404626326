using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's buttons page in a window: the state-clip button at rest and while pressed, the hold button's bar and the locked button's lock.</summary>
public sealed class GalleryButtonsPageTests : IDisposable
{
    // The state-clip button's middle in a 1280x720 window; its "Normal" and "Pressed" clip colours.
    private const int ButtonX = 253, ButtonY = 336;
    private static readonly (int, int, int) Normal = (77, 128, 230), Pressed = (230, 77, 51);

    // The hold button's middle and the row of its bar along its bottom edge (x from 373 to 560 px);
    // the locked button's middle, where its lock icon sits (42 px square), and the colours of the
    // bar, the icon at rest and the icon after a refused press.
    private const int HoldX = 467, BarY = 381, BarLeft = 374, BarRight = 559;
    private const int LockedX = 867, IconHalf = 21;
    private static readonly (int, int, int) Bar = (255, 217, 77), Icon = (255, 255, 255), Refused = (255, 115, 102);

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

    [DisplayFact]
    public void The_hold_button_fills_its_bar_while_held_and_empties_it_when_let_go_and_the_locked_button_shows_its_lock_and_a_refused_press()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", DemoSample.Build(folder), "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);
        gallery.OpenPage("buttons");
        var atRest = GrabWhen(desktop, Path.Combine(folder, "rest.png"), image => LockIconPixels(image, Icon) > 100, "the white lock on the locked button");
        Assert.Equal(0, BarShare(atRest), 2);

        gallery.Real.MoveTo(HoldX, ButtonY);
        gallery.Real.Press(HoldX, ButtonY);
        // The hold counts after 0.6 s, shorter than a grab can be sure to take on a loaded machine, so
        // the bar is only required to have begun to fill; the log line then says the hold counted.
        GrabWhen(desktop, Path.Combine(folder, "filling.png"), image => BarShare(image) > 0.1, "the bar filling while the press lasts");
        gallery.WaitFor(lines => lines.Any(line => line.EndsWith("Demo: buttons hold", StringComparison.Ordinal)));
        GrabWhen(desktop, Path.Combine(folder, "held.png"), image => BarShare(image) > 0.97, "the bar full once the hold counts");
        gallery.Real.Release(HoldX, ButtonY);
        GrabWhen(desktop, Path.Combine(folder, "let-go.png"), image => BarShare(image) == 0, "the bar empty after the hold is let go");

        gallery.ClickAndWaitFor(LockedX, ButtonY, lines => lines.Any(line => line.EndsWith("Demo: buttons locked press", StringComparison.Ordinal)));
        GrabWhen(desktop, Path.Combine(folder, "refused.png"), image => LockIconPixels(image, Refused) > 100, "the lock turned red by the refused press");
        GrabWhen(desktop, Path.Combine(folder, "rest-again.png"), image => LockIconPixels(image, Icon) > 100, "the lock white again once the refusal has passed");
        gallery.Close();
    }

    // The share of the bar's row that shows the bar's colour, counted from the left.
    private static double BarShare(StbImageSharp.ImageResult image) => (double)CountNear(image, BarLeft, BarY, BarRight, BarY + 1, Bar) / (BarRight - BarLeft);

    private static int LockIconPixels(StbImageSharp.ImageResult image, (int, int, int) colour) =>
        CountNear(image, LockedX - IconHalf, ButtonY - IconHalf, LockedX + IconHalf, ButtonY + IconHalf, colour);
}
