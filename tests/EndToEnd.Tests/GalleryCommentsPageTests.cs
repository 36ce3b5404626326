using Gantry.Tests.Startup;
using StbImageSharp;
using static EndToEnd.Tests.GalleryPages;

namespace EndToEnd.Tests;

/// <summary>The gallery's comments page in a window: comments fly on while the game is paused.</summary>
public sealed class GalleryCommentsPageTests : IDisposable
{
    // Window pixels from the top-left corner of the page's "Pause" button (page point 1370, 580 up from its bottom).
    private static readonly (int X, int Y) PauseButton = (At(1370), At(720 - 580));

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Comments_are_elsewhere_a_second_later_while_the_game_is_paused()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", DemoSample.Build(folder), "--data", Path.Combine(folder, "data"));
        var window = new GalleryWindow(desktop, log);
        window.OpenPage("comments and tags");
        window.WaitFor(lines => lines.Any(line => line.Contains("Demo: comments page streaming", StringComparison.Ordinal)));
        RowsMove(desktop, "flying", "comments flying across the rows before the pause");
        window.ClickAndWaitFor(PauseButton.X, PauseButton.Y, lines => lines.Any(line => line.Contains("Demo: comments paused", StringComparison.Ordinal)));

        RowsMove(desktop, "paused", "comments flying across the rows while the game was paused");
        window.Close();
    }

    /// <summary>
    /// Grabs the screen until the comment rows differ from the first grab. New comments enter right of
    /// the area compared, so only comments flying through it change it.
    /// </summary>
    private void RowsMove(DesktopProcess desktop, string name, string what)
    {
        var first = Screenshots.Grab(desktop, Path.Combine(folder, name + "-first.png"));
        // The comment rows lie between 360 and 720 units below the page's top edge.
        Screenshots.GrabWhen(desktop, Path.Combine(folder, name + "-later.png"), later => Changed(first, later, At(0), At(350), At(1600), At(720)) > 300, what);
    }

    private static int Changed(ImageResult a, ImageResult b, int left, int top, int right, int bottom)
    {
        var changed = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (p, q) = (Screenshots.PixelAt(a, x, y), Screenshots.PixelAt(b, x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90) changed++;
            }
        }
        return changed;
    }
}
