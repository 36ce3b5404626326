using Gantry.Tests.Startup;
using static EndToEnd.Tests.GalleryPages;

namespace EndToEnd.Tests;

/// <summary>The gallery's time line page in a window: a real click on a side-bar tab scrolls the list to its chapter.</summary>
public sealed class GalleryTimeLinePageTests : IDisposable
{
    // Page points from the page's top-left: the list's view starts 80 down; chapter 1 is 420 long, so the
    // tab of chapter 2 hangs from 500 down in the side bar (centred at 1180); near the list's top right corner
    // the screen shows the colour of the chapter at the top.
    private static readonly (int X, int Y) ChapterTwoTab = (At(1180), At(530));
    private static readonly (int X, int Y) TopOfList = (At(1020), At(120));
    private static readonly (int R, int G, int B) ChapterOneColour = (217, 89, 51);
    private static readonly (int R, int G, int B) ChapterTwoColour = (51, 153, 89);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_click_on_the_tab_of_chapter_2_brings_that_chapter_to_the_top_of_the_list()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", DemoSample.Build(folder), "--data", Path.Combine(folder, "data"));
        var window = new GalleryWindow(desktop, log);
        window.OpenPage("time line");
        window.WaitFor(lines => lines.Any(line => line.Contains("Demo: time line top chapter 1", StringComparison.Ordinal)));
        window.WaitForColour((TopOfList.X, TopOfList.Y, ChapterOneColour.R, ChapterOneColour.G, ChapterOneColour.B));

        window.ClickAndWaitFor(ChapterTwoTab.X, ChapterTwoTab.Y, lines => lines.Any(line => line.Contains("Demo: time line top chapter 2", StringComparison.Ordinal)));
        window.WaitForColour((TopOfList.X, TopOfList.Y, ChapterTwoColour.R, ChapterTwoColour.G, ChapterTwoColour.B));
        window.Close();
    }
}
