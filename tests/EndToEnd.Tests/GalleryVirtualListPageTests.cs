using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>
/// The gallery's virtual list page in a real window: a real mouse drag scrolls the Lua cells, the jump
/// button brings item 250 to the top, and the sweep button sweeps the cells in view in from the top one.
/// </summary>
public sealed class GalleryVirtualListPageTests : IDisposable
{
    // Window pixels of a 1280x720 window: the list covers x 133..613 and y 160..560; its first item (gold) the top 50 px or so.
    private static readonly (int X, int Y) DragFrom = (370, 530), DragTo = (370, 190);
    private static readonly (int X, int Y) FirstItem = (600, 175);
    // Just inside the top item's top edge, above its text.
    private static readonly (int X, int Y) TopItemEdge = (600, 170);
    private static readonly (int X, int Y) JumpButton = (1026, 132);
    private static readonly (int X, int Y) SweepButton = (760, 132);
    private static readonly (int R, int G, int B) FirstItemGold = (242, 191, 51);
    private static readonly (int R, int G, int B) Item250Teal = (26, 179, 179);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_real_drag_scrolls_the_list_after_the_jump_the_sweep_starts_at_item_250_and_the_screen_shows_it_at_the_top()
    {
        var package = DemoSample.Build(folder);
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);

        gallery.OpenPage("virtual list and grid");
        gallery.WaitFor(lines => TopItems(lines).Any());
        Assert.Equal(1, TopItems(gallery.Lines()).Last());

        gallery.Real.Drag(DragFrom, DragTo, steps: 12);
        gallery.WaitFor(lines => TopItems(lines).Any(top => top > 3));
        gallery.ClickAndWaitFor(JumpButton.X, JumpButton.Y, lines => TopItems(lines).Contains(250));
        gallery.ClickAndWaitFor(SweepButton.X, SweepButton.Y, lines => lines.Any(line => line.Contains("Demo: virtual list sweep finished", StringComparison.Ordinal)));

        var image = Screenshots.GrabWhen(desktop, Path.Combine(folder, "jumped.png"),
            image => Screenshots.Shows(image, (TopItemEdge.X, TopItemEdge.Y, Item250Teal.R, Item250Teal.G, Item250Teal.B)), "item 250 at the top of the list");
        Screenshots.AssertNotColour(image, FirstItem.X, FirstItem.Y, FirstItemGold, "the first item at the top of the list after the jump");
        var swept = Numbers(gallery.Lines(), "Demo: virtual list sweep item ").ToList();
        Assert.True(swept.Count >= 3, string.Join(", ", swept));
        Assert.Equal(Enumerable.Range(250, swept.Count), swept);
        gallery.Close();
    }

    private static IEnumerable<int> TopItems(IEnumerable<string> lines) => Numbers(lines, "Demo: virtual list top item ");

    private static IEnumerable<int> Numbers(IEnumerable<string> lines, string prefix) =>
        lines.Select(line => line.IndexOf(prefix, StringComparison.Ordinal) is var at and >= 0 ? int.Parse(line[(at + prefix.Length)..]) : (int?)null)
            .OfType<int>();
}
