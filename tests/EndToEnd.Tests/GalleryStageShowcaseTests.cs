using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The 3D stage page's showcase scene in a window: a view of two display nodes, cut to the front node, then blended to the side node.</summary>
public sealed class GalleryStageShowcaseTests : IDisposable
{
    // Each node's camera stands 7 m before its figure, 1.5 m to one side, at its body's middle height
    // (as the cameras scene's shots do): the front node shows its figure 212 pixels right of centre,
    // the side node shows its own 212 pixels left of centre. The nodes stand 20 m apart, so neither
    // camera sees the other node's figure. The side node stages the figure with a blade, which stands up
    // from its held-out hand.
    private const int Shift = 212;
    private static readonly (int, int, int) Figure = (255, 140, 38);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_view_shows_the_front_nodes_figure_then_after_the_switch_the_side_nodes_and_tells_its_table_each_step()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Showcase");
        (StbImageSharp.ImageResult Image, string Log) Run(string name, int frame)
        {
            var log = Path.Combine(folder, name + ".log");
            var image = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, name + ".png"), lastClick + frame, [.. clicks, "--log", log]);
            return (image, File.ReadAllText(log));
        }

        var (front, frontLog) = Run("front", 30);
        AssertColour(front, 640 + Shift, 360, Figure, "the front node's figure right of centre");
        AssertNotColour(front, 640 - Shift, 360, Figure, "nothing left of centre at the front node");
        Assert.True(CountNear(front, 682, 125, 696, 225, Figure) < 20, "no blade at the front node");
        Assert.Contains("Demo: gallery showcase switch -1 to 0 (cut)", frontLog, StringComparison.Ordinal);
        Assert.Contains("Demo: gallery showcase node 0 entered front", frontLog, StringComparison.Ordinal);
        Assert.Contains("Demo: gallery showcase at node 0", frontLog, StringComparison.Ordinal);

        var (side, sideLog) = Run("side", 150);
        AssertColour(side, 640 - Shift, 360, Figure, "the side node's figure left of centre after the switch");
        AssertNotColour(side, 640 + Shift, 360, Figure, "nothing of the front node's figure after the switch");
        Assert.True(CountNear(side, 682, 125, 696, 225, Figure) > 400, "the side node's figure holds its blade up over its hand");
        var switched = sideLog[sideLog.IndexOf("Demo: gallery showcase switch 0 to 1", StringComparison.Ordinal)..];
        Assert.True(switched.IndexOf("node 0 left front", StringComparison.Ordinal) is > 0 and var left
            && switched.IndexOf("node 1 entered side", StringComparison.Ordinal) > 0
            && switched.IndexOf("Demo: gallery showcase at node 1", StringComparison.Ordinal) > left, sideLog);
    }
}
