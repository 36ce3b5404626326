using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's 3D stage page in a window: the skinned figure from the sample's glTF source raising its forearm with a mounted glow, shown again by its scene button, and aiming a weapon in turn at two markers.</summary>
public sealed class GalleryStagePageTests : IDisposable
{
    // Window areas, measured on the page: the figure's body is around (640, 420); its forearm, held
    // out to the right of the elbow when the wave starts, crosses (790..830, 318..340), and raised
    // at the wave's end it stands above the elbow in (730..760, 270..300).
    private static readonly (int, int, int) Figure = (255, 140, 38);

    // Where the forearm moves in the Character scene, and so where its glow is looked for.
    private static readonly (int Left, int Top, int Right, int Bottom) ArmArea = (600, 150, 900, 450);

    // The aim scene's weapon colour (0.15, 0.45, 1); its markers stand left and right of the figure's head.
    private static readonly (int, int, int) Weapon = (38, 115, 255);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_figure_raises_its_forearm_as_its_clip_plays_again_from_its_scene_button()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Character");
        StbImageSharp.ImageResult ShotAt(int frame) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks]);

        var starting = ShotAt(lastClick + 6);
        var raised = ShotAt(lastClick + 150);

        AssertColour(starting, 640, 420, Figure, "the figure's body");
        AssertColour(raised, 640, 420, Figure, "the figure's body, which does not move");
        Assert.True(CountNear(starting, 790, 318, 830, 340, Figure) > 200, "the forearm held out at the start");
        Assert.True(CountNear(raised, 790, 318, 830, 340, Figure) < 20, "the raised forearm has left where it was held out");
        Assert.True(CountNear(raised, 730, 270, 760, 300, Figure) > 100, "the raised forearm above the elbow");
        Assert.True(CountNear(starting, 730, 270, 760, 300, Figure) < 20, "nothing above the elbow at the start");
    }

    [DisplayFact]
    public void The_figure_aims_its_weapon_at_the_left_marker_then_the_right()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Aim");
        StbImageSharp.ImageResult ShotAt(int frame) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks]);

        // The scene aims left from its click and switches to the right marker two seconds later.
        var left = ShotAt(lastClick + 60);
        var right = ShotAt(lastClick + 180);

        Assert.True(CountNear(left, 380, 150, 600, 400, Weapon) > 150, "the weapon left of the figure while it aims left");
        Assert.True(CountNear(left, 680, 150, 900, 400, Weapon) < 10, "nothing of the weapon on the right");
        Assert.True(CountNear(right, 680, 150, 900, 400, Weapon) > 150, "the weapon right of the figure while it aims right");
        Assert.True(CountNear(right, 380, 150, 600, 400, Weapon) < 10, "nothing of the weapon on the left");
    }

    [DisplayFact]
    public void The_glow_mounted_on_the_figures_forearm_follows_it_as_the_arm_rises()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Character");
        StbImageSharp.ImageResult ShotAt(int frame) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks]);

        var starting = GlowCentre(ShotAt(lastClick + 6));
        var raised = GlowCentre(ShotAt(lastClick + 150));

        // Mounted half a unit from the elbow, the glow is where the forearm is in each pose.
        Assert.True(starting is ( >= 780 and <= 840, >= 310 and <= 350), $"the glow on the forearm held out, at {starting}");
        Assert.True(raised is ( >= 715 and <= 770, >= 260 and <= 305), $"the glow on the raised forearm, at {raised}");
    }

    // The mean position of the glow's bright pixels round the figure's arm, or null when too few show:
    // the additive glow drawn over the orange arm (green 140) and the black stage lifts green above 200.
    private static (int X, int Y)? GlowCentre(StbImageSharp.ImageResult image)
    {
        long sumX = 0, sumY = 0, count = 0;
        for (var y = ArmArea.Top; y < ArmArea.Bottom; y++)
        {
            for (var x = ArmArea.Left; x < ArmArea.Right; x++)
            {
                if (PixelAt(image, x, y).G < 200) continue;
                (sumX, sumY, count) = (sumX + x, sumY + y, count + 1);
            }
        }
        return count < 100 ? null : ((int)(sumX / count), (int)(sumY / count));
    }
}
