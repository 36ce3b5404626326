using Gantry.Desktop;
using StbImageSharp;

namespace EndToEnd.Tests;

public sealed class DesktopRunTests : IDisposable
{
    private const float Scale = 1280f / 1920f;
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_window_shows_the_test_scene_in_its_known_colours_at_known_places()
    {
        var shot = Path.Combine(folder, "shot.png");
        var (exitCode, output) = DesktopProcess.Run("--frames", "30", "--screenshot", shot, "--data", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var quarters = TestScene.Quarters;
        var area = TestScene.QuarteredArea;
        AssertColour(image, area.X + area.Width / 4, area.Y + area.Height * 3 / 4, quarters[0], "top-left quarter");
        AssertColour(image, area.X + area.Width * 3 / 4, area.Y + area.Height * 3 / 4, quarters[1], "top-right quarter");
        AssertColour(image, area.X + area.Width / 4, area.Y + area.Height / 4, quarters[2], "bottom-left quarter");
        AssertColour(image, area.X + area.Width * 3 / 4, area.Y + area.Height / 4, quarters[3], "bottom-right quarter");

        var panel = TestScene.PanelArea;
        AssertColour(image, panel.X + TestScene.PanelBorderPixels / 2f, panel.Center.Y, TestScene.PanelBorder, "sliced panel's stretched left edge");
        AssertColour(image, panel.Center.X, panel.YMax - TestScene.PanelBorderPixels / 2f, TestScene.PanelBorder, "sliced panel's top edge");
        AssertColour(image, panel.Center.X, panel.Center.Y, TestScene.PanelCentre, "sliced panel's centre");

        var fill = TestScene.FillArea;
        AssertColour(image, fill.X + fill.Width / 4, fill.Y + fill.Height * 3 / 4, TestScene.Fill, "filled part of the radial fill");
        AssertColour(image, fill.X + fill.Width * 3 / 4, fill.Y + fill.Height / 4, TestScene.Background, "unfilled quarter of the radial fill");

        var clip = TestScene.ClipArea;
        AssertColour(image, clip.Center.X, clip.Center.Y, TestScene.Clipped, "inside the clip");
        AssertColour(image, clip.X - 40, clip.Center.Y, TestScene.Background, "left of the clip, where the clipped image reaches");
        AssertColour(image, clip.Center.X, clip.YMax + 40, TestScene.Background, "above the clip, where the clipped image reaches");

        var button = TestScene.ButtonArea;
        AssertColour(image, button.X + 15, button.Y + 15, TestScene.ButtonIdle, "button face");
        AssertColour(image, 1800, 1040, TestScene.Background, "empty background");
        Assert.True(BrightestIn(image, TestScene.StatusArea) > 200, "the status text is drawn");
    }

    [Fact]
    public void A_headless_run_of_five_frames_exits_cleanly_and_writes_its_log()
    {
        var log = Path.Combine(folder, "run.log");
        var (exitCode, output) = DesktopProcess.Run("--headless", "--frames", "5", "--log", log, "--data", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        Assert.True(File.Exists(log));
    }

    [Fact]
    public void A_bad_option_exits_with_code_2_and_the_usage()
    {
        var (exitCode, output) = DesktopProcess.Run("--frames", "none");

        Assert.Equal(2, exitCode);
        Assert.Contains("--frames", output);
        Assert.Contains("Usage:", output);
    }

    /// <summary>Checks the pixel at a design-space point (from the bottom-left), allowing for filtering.</summary>
    private static void AssertColour(ImageResult image, float designX, float designY, Gantry.Engine.Core.Color expected, string what)
    {
        var (r, g, b) = PixelAt(image, designX * Scale, designY * Scale);
        var (er, eg, eb) = (expected.R * 255, expected.G * 255, expected.B * 255);
        var close = Math.Abs(r - er) <= 12 && Math.Abs(g - eg) <= 12 && Math.Abs(b - eb) <= 12;
        Assert.True(close, $"{what}: expected ({er:0}, {eg:0}, {eb:0}), found ({r}, {g}, {b}) at design ({designX}, {designY})");
    }

    private static int BrightestIn(ImageResult image, Gantry.Engine.Core.Rect designArea)
    {
        var brightest = 0;
        for (var y = designArea.YMin; y < designArea.YMax; y += 2)
        for (var x = designArea.XMin; x < designArea.XMax; x += 2)
        {
            var (r, g, b) = PixelAt(image, x * Scale, y * Scale);
            brightest = Math.Max(brightest, Math.Min(r, Math.Min(g, b)));
        }
        return brightest;
    }

    private static (int R, int G, int B) PixelAt(ImageResult image, float screenX, float screenY)
    {
        var column = Math.Clamp((int)screenX, 0, image.Width - 1);
        var row = Math.Clamp(image.Height - 1 - (int)screenY, 0, image.Height - 1);
        var offset = (row * image.Width + column) * 4;
        return (image.Data[offset], image.Data[offset + 1], image.Data[offset + 2]);
    }
}
