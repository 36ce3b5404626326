using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>
/// The 3D stage page's entities scene in a window: a hero entity carrying the skinned figure crosses
/// the stage in a timed move, and its head-top logo rides over the figure's head bone.
/// </summary>
public sealed class GalleryStageEntitiesTests : IDisposable
{
    // Window points, measured on the page: the logo beside its text, over the hero's head at the end
    // of its way and where it was when the hero set out; the figure's body below it, at both places.
    private const int EndLogoX = 725, StartLogoX = 495, LogoY = 252, EndBodyX = 755, StartBodyX = 525, BodyY = 400;
    private static readonly (int, int, int) LogoYellow = (242, 199, 41), Figure = (255, 140, 38);
    // The move takes 1.5 s, about 90 frames.
    private const int Arrived = 160;

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_hero_ends_its_timed_move_with_the_head_top_logo_over_its_head_bone()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Entities");
        var log = Path.Combine(folder, "run.log");

        var shot = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "arrived.png"), lastClick + Arrived, [.. clicks, "--log", log]);

        Assert.Contains("Demo: gallery stage entities hero arrived at 1.2, head anchor 2.4", File.ReadAllText(log), StringComparison.Ordinal);
        AssertColour(shot, EndLogoX, LogoY, LogoYellow, "the logo over the hero's head at the end of its way");
        AssertNotColour(shot, StartLogoX, LogoY, LogoYellow, "where the logo was when the hero set out");
        AssertColour(shot, EndBodyX, BodyY, Figure, "the figure under the logo");
        AssertNotColour(shot, StartBodyX, BodyY, Figure, "where the figure set out");
    }
}
