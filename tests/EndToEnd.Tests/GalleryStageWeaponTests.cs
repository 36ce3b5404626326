using Gantry.Tests.Startup;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>
/// The gallery's 3D stage "Weapon" scene in a window: the armed figure raises its forearm while a
/// weapon bone synchronizer holds its blade to the hand, and a star shown through the sprite
/// renderer helper stands beside it.
/// </summary>
public sealed class GalleryStageWeaponTests : IDisposable
{
    // Window areas, measured on the page: the star, half a unit wide at (-1.2, 2.6, 0) on the stage,
    // covers (489..540, 220..271); with the forearm held out at the clip's start the blade stands
    // above the hand in (823..838, 240..300), and with the forearm raised at the clip's end it
    // stands above the raised hand in (728..741, 180..260).
    private static readonly (int, int, int) Figure = (255, 140, 38);
    private static readonly (int, int, int) Star = (230, 40, 200);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_blade_stays_in_the_raised_hand_and_the_star_shows_where_the_stage_places_it()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryStage.ClicksTo("Weapon");
        StbImageSharp.ImageResult ShotAt(int frame) => Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), frame, [.. clicks]);

        var held = ShotAt(lastClick + 6);
        var raised = ShotAt(lastClick + 150);

        foreach (var shot in new[] { held, raised })
        {
            AssertColour(shot, 515, 246, Star, "the star's middle");
            Assert.True(CountNear(shot, 492, 223, 537, 268, Star) > 1900, "the star's square, where the stage projects it");
        }
        Assert.True(CountNear(held, 826, 240, 835, 300, Figure) > 500, "the blade above the hand held out");
        Assert.True(CountNear(held, 731, 180, 738, 260, Figure) < 20, "nothing above the elbow at the start");
        Assert.True(CountNear(raised, 731, 180, 738, 260, Figure) > 500, "the blade above the raised hand");
        Assert.True(CountNear(raised, 826, 240, 835, 300, Figure) < 20, "the blade has left where the hand was held out");
    }
}
