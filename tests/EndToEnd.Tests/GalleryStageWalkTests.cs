using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The 3D stage page's walk scene in a window: a walker crosses a small navigation mesh round a block, and a click on the block reaches it through the camera's physics raycaster.</summary>
public sealed class GalleryStageWalkTests : IDisposable
{
    // Window points, measured on the page: the walker's body where it starts and where it ends, the block's face.
    private const int StartX = 552, EndX = 728, WalkerY = 482, BlockX = 640, BlockY = 486;
    private static readonly (int, int, int) Walker = (51, 115, 255), Block = (242, 204, 51), ClickedBlock = (217, 51, 153);
    // The walk takes about 80 frames; the block is clicked well after it.
    private const int Arrived = 180, Click = 200, Clicked = 240;

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_walker_stands_at_its_destination_after_its_arrival_report_and_a_click_on_the_block_changes_its_colour()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Walk");
        (StbImageSharp.ImageResult Image, string Log) Run(string name, int frame, params string[] more)
        {
            var log = Path.Combine(folder, name + ".log");
            var image = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, name + ".png"), lastClick + frame, [.. clicks, .. more, "--log", log]);
            return (image, File.ReadAllText(log));
        }

        var (arrived, arrivalLog) = Run("arrived", Arrived);
        Assert.Contains("Demo: gallery stage walk arrived true", arrivalLog, StringComparison.Ordinal);
        AssertColour(arrived, EndX, WalkerY, Walker, "the walker at its destination");
        AssertNotColour(arrived, StartX, WalkerY, Walker, "where the walker started");
        AssertColour(arrived, BlockX, BlockY, Block, "the block before the click");

        var (clicked, clickLog) = Run("clicked", Clicked, "--click", $"{lastClick + Click}:{BlockX},{BlockY}");
        Assert.Contains("Demo: gallery stage walk marker clicked", clickLog, StringComparison.Ordinal);
        AssertColour(clicked, BlockX, BlockY, ClickedBlock, "the clicked block");
        AssertColour(clicked, EndX, WalkerY, Walker, "the walker, still at its destination");
    }
}
