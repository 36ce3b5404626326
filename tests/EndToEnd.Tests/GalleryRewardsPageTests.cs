using System.Diagnostics;
using Gantry.Engine.Core;
using Gantry.Tests.Startup;
using Gantry.UI.Widgets.Media;
using StbImageSharp;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>
/// The gallery's rewards page in a window: eight coins between the button and the bag, then in the
/// bag with the message cell up; the player id's bar code; the still of the screen in the thumbnail.
/// </summary>
public sealed class GalleryRewardsPageTests : IDisposable
{
    private const string Title = "rewards";
    private const string PlayerId = "20240517";
    private static readonly (int R, int G, int B) Coin = (242, 199, 41);
    private static readonly (int R, int G, int B) Bag = (150, 99, 51);
    private static readonly (int R, int G, int B) Message = (115, 64, 153);

    // Page rectangles in design units from the page's top-left corner: the coins' flight between the
    // button and the bag, a point of the bag's coin heap off that path, the message, the bar code and
    // the thumbnail.
    private static readonly (float Left, float Top, float Right, float Bottom) Flight = (330, 225, 1290, 275);
    private static readonly (float X, float Y) HeapCorner = (1420, 290);
    private static readonly (float X, float Y) MessageLeft = (600, 165);
    private static readonly (float Left, float Top, float Right, float Bottom) BarCode = (80, 420, 746, 600);
    private static readonly (float Left, float Top, float Right, float Bottom) Thumbnail = (880, 420, 1360, 690);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Coins_fly_to_the_bag_the_message_pops_up_and_the_bar_code_and_thumbnail_show()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = ClicksTo(Title);
        var collect = lastClick + 30;
        var log = Path.Combine(folder, "run.log");
        ImageResult ShotAt(int frames) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frames,
            [.. clicks, "--click", $"{collect}:{At(200)},{At(250)}", "--log", log]);

        // A coin sets off every 0.4 s and flies for 1.5 s, so three quarters of a second in, coins are on their way.
        var flying = ShotAt(collect + 45);
        Assert.True(CountNear(flying, At(Flight.Left), At(Flight.Top), At(Flight.Right), At(Flight.Bottom), Coin) > 500, "coins between the button and the bag");
        AssertColour(flying, At(HeapCorner.X), At(HeapCorner.Y), Bag, "the bag, still empty");
        AssertNotColour(flying, At(MessageLeft.X), At(MessageLeft.Y), Message, "no message before the coins land");
        AssertBarCode(flying);
        AssertThumbnailShowsTheScreen(flying);

        var landed = ShotAt(collect + 400);
        Assert.Equal(0, CountNear(landed, At(Flight.Left), At(Flight.Top), At(Flight.Right), At(Flight.Bottom), Coin));
        AssertColour(landed, At(HeapCorner.X), At(HeapCorner.Y), Coin, "the coins in the bag");
        AssertColour(landed, At(MessageLeft.X), At(MessageLeft.Y), Message, "the message cell");

        var lines = File.ReadAllLines(log);
        foreach (var step in new[] { "rewards screenshot taken", "rewards 8 coins flying", "rewards 8 coins in the bag", "rewards message shown" })
            Assert.Contains(lines, line => line.Contains("Demo: gallery " + step, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    /// <summary>Every module of the id's Codabar row shows dark or light across the bar code's rectangle, and zbarimg reads the id from it.</summary>
    private void AssertBarCode(ImageResult shot)
    {
        var row = UIQRCode.Encode(PlayerId, Color.Black, Color.White);
        var modules = row.Length / 4;
        float left = At(BarCode.Left), right = At(BarCode.Right);
        var y = (At(BarCode.Top) + At(BarCode.Bottom)) / 2;
        for (var module = 0; module < modules; module++)
        {
            var x = (int)(left + (module + 0.5f) * (right - left) / modules);
            var dark = row[module * 4] < 128;
            var (r, g, b) = PixelAt(shot, x, y);
            Assert.True(dark ? r + g + b < 100 : r + g + b > 660, $"module {module} at x {x}: expected {(dark ? "dark" : "light")}, found ({r}, {g}, {b})");
        }
        Assert.Contains(PlayerId, Decode(shot, At(BarCode.Left), At(BarCode.Top), At(BarCode.Right), At(BarCode.Bottom)));
    }

    /// <summary>
    /// The thumbnail is the screen at a quarter of its size: a thumbnail pixel shows the colour the
    /// screen has where it maps to. The points stay off the coins' way, which changes after the still.
    /// </summary>
    private static void AssertThumbnailShowsTheScreen(ImageResult shot)
    {
        float left = At(Thumbnail.Left), top = At(Thumbnail.Top);
        var scale = (At(Thumbnail.Right) - left) / shot.Width;
        (int X, int Y, string What)[] points =
        [
            (207, 625, "the Prev button"),
            (1073, 625, "the Close button"),
            (1065, 235, "the bag's corner"),
            (60, 30, "the gallery's background"),
            (At(400), At(380), "the page's background"),
        ];
        foreach (var (x, y, what) in points)
        {
            int thumbX = (int)(left + x * scale), thumbY = (int)(top + y * scale);
            var shown = PixelAt(shot, (int)((thumbX + 0.5f - left) / scale), (int)((thumbY + 0.5f - top) / scale));
            AssertColour(shot, thumbX, thumbY, shown, "the thumbnail's " + what);
        }
    }

    /// <summary>What zbarimg reads in a window area, handed over as a gray PGM picture.</summary>
    private string Decode(ImageResult shot, int left, int top, int right, int bottom)
    {
        var path = Path.Combine(folder, "barcode.pgm");
        using (var file = File.Create(path))
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes($"P5\n{right - left} {bottom - top}\n255\n"));
            for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
            {
                var (r, g, b) = PixelAt(shot, x, y);
                file.WriteByte((byte)((r + g + b) / 3));
            }
        }
        using var zbar = Process.Start(new ProcessStartInfo("zbarimg", ["--quiet", "--raw", path]) { RedirectStandardOutput = true })!;
        var read = zbar.StandardOutput.ReadToEnd().Trim();
        zbar.WaitForExit();
        return read;
    }
}
