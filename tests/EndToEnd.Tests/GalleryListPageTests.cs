using System.Globalization;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>The gallery's looping-list page in a real window: a mouse drag through the list and a swipe of the paged view.</summary>
public sealed class GalleryListPageTests : IDisposable
{
    // Window pixels from the top-left corner (one design unit is 2/3 px): the list covers x 133..560
    // and y 187..560, the paged view x 613..1147 and the same rows.
    private static readonly (int X, int Y) ListDragFrom = (346, 520), ListDragTo = (346, 200);
    private static readonly (int X, int Y) SwipeFrom = (1080, 373), SwipeTo = (780, 373);
    private static readonly (int X, int Y) PageCorner = (640, 210);
    private static readonly (int R, int G, int B) SecondPageGreen = (77, 191, 102);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private readonly string package;

    public GalleryListPageTests() => package = DemoSample.Build(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_real_drag_shows_later_cells_and_a_swipe_lands_the_paged_view_on_its_second_page()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);

        gallery.OpenPage("lists");
        gallery.WaitFor(lines => BoundItems(lines).Contains(6));
        Assert.Equal(6, BoundItems(gallery.Lines()).Max());

        gallery.Real.Drag(ListDragFrom, ListDragTo, steps: 12);
        gallery.WaitFor(lines => BoundItems(lines).Max() >= 9);

        gallery.Real.Drag(SwipeFrom, SwipeTo, steps: 12);
        gallery.WaitFor(lines => lines.Any(line => line.EndsWith("Demo: list page shows page 2", StringComparison.Ordinal)));

        gallery.WaitForColour((PageCorner.X, PageCorner.Y, SecondPageGreen.R, SecondPageGreen.G, SecondPageGreen.B));
        gallery.Close();
    }

    private static List<int> BoundItems(IEnumerable<string> lines) =>
        lines.Select(line => line.IndexOf("Demo: list item ", StringComparison.Ordinal) is var at and >= 0
                ? int.Parse(line[(at + "Demo: list item ".Length)..], CultureInfo.InvariantCulture)
                : (int?)null)
            .OfType<int>()
            .DefaultIfEmpty(0)
            .ToList();
}
