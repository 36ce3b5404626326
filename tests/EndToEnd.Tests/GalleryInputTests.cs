using System.Globalization;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>The gallery's input page in a real window, driven by the X server's own mouse and keyboard.</summary>
public sealed class GalleryInputTests : IDisposable
{
    // Window pixels (from the top-left corner) in a 1280x720 window, where one design unit is 2/3 px.
    private const int InputFieldX = 300, InputFieldY = 430;
    // The rows' scroll view covers x 613..1147 and y 107..587; the first row (gold) its top 51 px.
    private static readonly (int X, int Y) DragFrom = (880, 520), DragTo = (880, 220);
    private static readonly (int X, int Y) FirstRowEnd = (1130, 130);
    private static readonly (int R, int G, int B) FirstRowGold = (242, 191, 51);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;
    private readonly string package;

    public GalleryInputTests() => package = DemoSample.Build(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Real_typing_the_wheel_and_a_mouse_drag_reach_the_gallery_widgets_and_the_screen_shows_later_rows()
    {
        var log = Path.Combine(folder, "run.log");
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        var gallery = new GalleryWindow(desktop, log);
        var real = gallery.Real;

        gallery.OpenPage("input");
        gallery.WaitFor(lines => RowPositions(lines).Any());
        Assert.Equal(1f, RowPositions(gallery.Lines()).Last());

        real.Click(InputFieldX, InputFieldY);
        real.Type("hi", "BackSpace", "Return");
        gallery.WaitFor(lines => lines.Any(line => line.EndsWith("Demo: input text ended h", StringComparison.Ordinal)));
        Assert.Equal(["h", "hi", "h"], gallery.Lines().Where(line => line.Contains("Demo: input text ", StringComparison.Ordinal) && !line.Contains("ended"))
            .Select(line => line[(line.IndexOf("Demo: input text ", StringComparison.Ordinal) + "Demo: input text ".Length)..]));

        // Five notches down move the rows 300 units of their 3 280 hidden: to about 0.9.
        real.MoveTo(DragFrom.X, DragFrom.Y);
        real.Wheel(-5);
        gallery.WaitFor(lines => RowPositions(lines).Any(position => position < 1));
        var afterWheel = RowPositions(gallery.Lines()).Last();
        Assert.Equal(0.9f, afterWheel);

        real.Drag(DragFrom, DragTo, steps: 12);
        gallery.WaitFor(lines => RowPositions(lines).Any(position => position < afterWheel));

        // The view follows the rows' position a frame or more after it is logged.
        var image = Screenshots.GrabWhen(desktop, Path.Combine(folder, "scrolled.png"),
            image => !Screenshots.Shows(image, (FirstRowEnd.X, FirstRowEnd.Y, FirstRowGold.R, FirstRowGold.G, FirstRowGold.B)), "the first row gone from the top of the view");
        var (r, g, b) = Screenshots.PixelAt(image, FirstRowEnd.X, FirstRowEnd.Y);
        Assert.True(r + g + b > 60, $"a row, not the empty view, shows at the top: ({r}, {g}, {b})");
        gallery.Close();
    }

    private static IEnumerable<float> RowPositions(IEnumerable<string> lines) =>
        lines.Select(line => line.IndexOf("Demo: input rows at ", StringComparison.Ordinal) is var at and >= 0
                ? float.Parse(line[(at + "Demo: input rows at ".Length)..], CultureInfo.InvariantCulture)
                : (float?)null)
            .OfType<float>();
}
