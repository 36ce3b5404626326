using Gantry.Tests.Startup;
using StbImageSharp;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The 3D stage page's map-drag scene in a real window: the island dragged with the real mouse under a camera looking straight down on it.</summary>
public sealed class GalleryStageMapDragTests : IDisposable
{
    // The scene's tile colours as drawn (unlit): the red marker and the ground.
    private static readonly (int R, int G, int B) Marker = (230, 38, 38), Ground = (64, 140, 77);
    private const int WindowCentreX = 640, WindowCentreY = 360;
    // The first drag starts on the island, right of the view's middle.
    private const int DragFromX = 780, DragY = 400, DragStep = 20, DragSteps = 10;

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_drag_moves_the_map_with_the_pointer_and_a_drag_past_the_shore_keeps_the_view_over_the_ground()
    {
        var package = DemoSample.Build(folder);
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);
        gallery.OpenPage("3D stage");
        for (var turn = 1; turn <= GalleryStage.TurnsTo("Map drag"); turn++)
        {
            var more = GalleryStage.MoreButton.Split(',').Select(int.Parse).ToArray();
            var shown = turn;
            gallery.ClickAndWaitFor(more[0], more[1], lines => lines.Count(line => line.Contains("Demo: gallery stage scenes from", StringComparison.Ordinal)) == shown);
        }
        var button = GalleryStage.ButtonOf("Map drag").Split(',').Select(int.Parse).ToArray();
        gallery.ClickAndWaitFor(button[0], button[1], lines => lines.Any(line => line.EndsWith("Demo: gallery stage map drag ready", StringComparison.Ordinal)));
        var before = MarkerCentre(GrabWhen(desktop, Path.Combine(folder, "before.png"), image => MarkerCentre(image) is not null, "the red marker"))!.Value;

        gallery.Real.MoveTo(DragFromX, DragY);
        gallery.Real.Press(DragFromX, DragY);
        for (var step = 1; step <= DragSteps; step++) gallery.Real.MoveTo(DragFromX - DragStep * step, DragY);
        var expected = (X: before.X - DragStep * DragSteps, before.Y);
        GrabWhen(desktop, Path.Combine(folder, "dragged.png"), image => MarkerCentre(image) is { } centre && Math.Abs(centre.X - expected.X) <= 6 && Math.Abs(centre.Y - expected.Y) <= 6,
            $"the marker moved with the pointer from {before} to {expected}");
        gallery.Real.Release(DragFromX - DragStep * DragSteps, DragY);
        gallery.WaitFor(lines => lines.Any(line => line.Contains("Demo: gallery stage map drag released at", StringComparison.Ordinal)));

        // Seven metres of ground to the left on screen, from left of the view's middle (the first drag
        // brought the east shore near its right): far past the shore.
        gallery.Real.MoveTo(560, DragY);
        gallery.Real.Press(560, DragY);
        for (var x = 460; x >= 60; x -= 100) gallery.Real.MoveTo(x, DragY);
        gallery.Real.Release(60, DragY);
        gallery.WaitFor(lines => lines.Count(line => line.Contains("Demo: gallery stage map drag released at", StringComparison.Ordinal)) == 2);
        Assert.EndsWith("over the ground true", gallery.Lines().Last(line => line.Contains("map drag released at", StringComparison.Ordinal)));
        // The target may stop right by the shore: the ground is under the view's middle or a pixel or two off it.
        GrabWhen(desktop, Path.Combine(folder, "shore.png"), image => CountNear(image, WindowCentreX - 3, WindowCentreY - 3, WindowCentreX + 3, WindowCentreY + 3, Ground) > 0,
            "the ground under the middle of the view, over the target");
        gallery.Close();
    }

    // The middle of the box of the marker's red pixels, or null when too few show.
    private static (int X, int Y)? MarkerCentre(ImageResult image)
    {
        var (left, top, right, bottom, count) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue, 0);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b) = PixelAt(image, x, y);
            if (Math.Abs(r - Marker.R) > 30 || Math.Abs(g - Marker.G) > 30 || Math.Abs(b - Marker.B) > 30) continue;
            (left, top, right, bottom, count) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y), count + 1);
        }
        return count > 400 ? ((left + right) / 2, (top + bottom) / 2) : null;
    }
}
