using Gantry.Tests.Startup;
using StbImageSharp;
using static EndToEnd.Tests.GalleryPages;

namespace EndToEnd.Tests;

/// <summary>The gallery's comments page in a window: comments fly on while the game is paused.</summary>
[Collection(DesktopCollection.Name)]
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
        using var desktop = DesktopProcess.Start("--frames", "6000", "--package", DemoSample.Build(folder), "--data", Path.Combine(folder, "data"), "--log", log);
        var window = new GalleryWindow(desktop, log, RealInput.Over("Gantry"));
        window.OpenPage("comments and tags");
        window.WaitFor(lines => lines.Any(line => line.Contains("Demo: comments page streaming", StringComparison.Ordinal)));
        Assert.True(RowsMove("flying"), "no comments flew across the rows before the pause");
        window.ClickUntil(PauseButton.X, PauseButton.Y, lines => lines.Any(line => line.Contains("Demo: comments paused", StringComparison.Ordinal)));

        Assert.True(RowsMove("paused"), "the comments stood still while the game was paused");
        Assert.DoesNotContain(window.Lines(), line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Grabs the screen until the comment rows differ from the first grab. New comments enter right of
    /// the area compared, so only comments flying through it change it.
    /// </summary>
    private bool RowsMove(string name)
    {
        var first = Screenshots.Grab(Path.Combine(folder, name + "-first.png"));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            // The comment rows lie between 360 and 720 units below the page's top edge.
            var later = Screenshots.Grab(Path.Combine(folder, name + "-later.png"));
            if (Changed(first, later, At(0), At(350), At(1600), At(720)) > 300) return true;
        }
        return false;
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
