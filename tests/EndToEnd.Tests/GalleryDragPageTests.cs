using Gantry.Tests.Startup;
using StbImageSharp;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's drag-out page in a real window: a card pulled out of the list with the real mouse and let go over the bin.</summary>
public sealed class GalleryDragPageTests : IDisposable
{
    // Page points in design units from the page's top-left corner: the second card's middle, a
    // point between the list and the bin, the bin's middle and a point of the bin above it that the
    // card's copy leaves free, and the box of the label the drop writes into (empty until then).
    private static readonly (int X, int Y) Card = (At(240), At(310)), Between = (At(470), At(300)), Bin = (At(760), At(270)), BinTop = (At(760), At(160));
    private static readonly int PageTop = At(0), PageBottom = At(700);
    private static readonly (int Left, int Top, int Right, int Bottom) DropLabel = (At(520), At(440), At(1000), At(520));

    // The copy's blue, nine tenths over what lies under it; the bin's colours at rest and lit.
    private static readonly (int R, int G, int B) Proxy = (50, 107, 200);
    private static readonly (int R, int G, int B) BinAtRest = (115, 51, 51), BinLit = (191, 64, 51);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private readonly string package;

    public GalleryDragPageTests() => package = DemoSample.Build(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_card_dragged_onto_the_bin_leaves_its_copy_under_the_pointer_lights_the_bin_and_the_page_script_writes_the_drop()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);
        gallery.OpenPage("drag and drop");
        AssertColour(gallery.WaitForColour((BinTop.X, BinTop.Y, BinAtRest.R, BinAtRest.G, BinAtRest.B)), BinTop.X, BinTop.Y, BinAtRest, "the bin at rest");

        gallery.Real.MoveTo(Card.X, Card.Y);
        gallery.Real.Press(Card.X, Card.Y);
        for (var step = 1; step <= 6; step++) gallery.Real.MoveTo(Card.X + (Between.X - Card.X) * step / 6, Card.Y + (Between.Y - Card.Y) * step / 6);
        GrabWhen(desktop, Path.Combine(folder, "mid-drag.png"), image => ProxyCentre(image) is { } centre && Near(centre, Between),
            $"the card's copy centred under the pointer at {Between}");
        ReadmeShots.Keep(Path.Combine(folder, "mid-drag.png"), "gallery-drag");
        for (var step = 1; step <= 6; step++) gallery.Real.MoveTo(Between.X + (Bin.X - Between.X) * step / 6, Between.Y + (Bin.Y - Between.Y) * step / 6);
        var overBin = gallery.WaitForColour((BinTop.X, BinTop.Y, BinLit.R, BinLit.G, BinLit.B));
        gallery.Real.Release(Bin.X, Bin.Y);
        gallery.WaitFor(lines => lines.Any(line => line.EndsWith("Demo: drag dropped card 2", StringComparison.Ordinal)));

        Assert.True(ProxyCentre(overBin) is { } overBinCentre && Near(overBinCentre, Bin), "the copy follows the pointer onto the bin");
        GrabWhen(desktop, Path.Combine(folder, "dropped.png"), image => BrightestIn(image, DropLabel.Left, DropLabel.Top, DropLabel.Right, DropLabel.Bottom) > 200
            && Shows(image, (BinTop.X, BinTop.Y, BinAtRest.R, BinAtRest.G, BinAtRest.B)) && ProxyCentre(image) is null,
            "the drop's text in the label, the bin back at rest and the copy gone into it");
        Assert.Contains(gallery.Lines(), line => line.EndsWith("Demo: drag picked card 2", StringComparison.Ordinal));
        gallery.Close();
    }

    // The middle of the box of the copy's blue pixels on the page (the gallery's blue buttons lie
    // below it), or null when fewer than half of them show: a card lifted to 1.1 times its 240 x 67 px.
    private static (int X, int Y)? ProxyCentre(ImageResult image)
    {
        var (left, top, right, bottom, count) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue, 0);
        for (var y = PageTop; y < PageBottom; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b) = PixelAt(image, x, y);
            if (Math.Abs(r - Proxy.R) > 30 || Math.Abs(g - Proxy.G) > 30 || Math.Abs(b - Proxy.B) > 30) continue;
            (left, top, right, bottom, count) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y), count + 1);
        }
        return count > 264 * 73 / 2 ? ((left + right) / 2, (top + bottom) / 2) : null;
    }

    private static bool Near((int X, int Y) a, (int X, int Y) b) => Math.Abs(a.X - b.X) <= 6 && Math.Abs(a.Y - b.Y) <= 6;
}
