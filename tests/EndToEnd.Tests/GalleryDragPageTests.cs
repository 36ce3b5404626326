using Gantry.Tests.Startup;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's drag-out page in a real window: a card pulled out of the list with the real mouse and let go over the bin.</summary>
public sealed class GalleryDragPageTests : IDisposable
{
    // Page points in design units from the page's top-left corner: the second card's middle, the
    // bin's middle, and the box of the label the drop writes into (empty until then).
    private static readonly (int X, int Y) Card = (At(240), At(310)), Bin = (At(760), At(270));
    private static readonly (int Left, int Top, int Right, int Bottom) DropLabel = (At(520), At(440), At(1000), At(520));

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private readonly string package;

    public GalleryDragPageTests() => package = DemoSample.Build(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_card_dragged_onto_the_bin_makes_the_page_script_write_the_drop_into_its_label()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);

        gallery.OpenPage("drag and drop");
        gallery.Real.Drag(Card, Bin, steps: 12);
        gallery.WaitFor(lines => lines.Any(line => line.EndsWith("Demo: drag dropped card 2", StringComparison.Ordinal)));

        GrabWhen(desktop, Path.Combine(folder, "dropped.png"), image => BrightestIn(image, DropLabel.Left, DropLabel.Top, DropLabel.Right, DropLabel.Bottom) > 200,
            "the drop's text in the label");
        Assert.Contains(gallery.Lines(), line => line.EndsWith("Demo: drag picked card 2", StringComparison.Ordinal));
        gallery.Close();
    }
}
