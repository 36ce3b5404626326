/*
 * Drives the battle page through its scene buttons and through Lua, and inspects the TopNumAux on
 * BattleTarget, which holds the live numbers. OpenBattlePage must come first in each test, since
 * it starts the game and creates the target. Numbers leave the live list when their clips end and
 * are parked in UIFactory's pool, so the tests step a chosen count of frames before looking at
 * either place.
 */
using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.UI;
using Gantry.UI.Widgets.BattleNum;

namespace Gantry.Tests.Startup;

/// <summary>The sample gallery's battle page in the started sample game: its target in the world and the numbers shown over it.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleBattlePageTests
{
    private const string DamageNumber = "ui/demo/gallery/battlenum.prefab";
    private const string SkillNumber = "ui/demo/gallery/battleskill.prefab";

    private static TopNumAux OpenBattlePage(StartupRun run)
    {
        run.StepUntilGameStarted();
        SampleGallery.ShowPage(run, "battle numbers");
        return SceneWorld.RequireCurrent().FindObject("BattleTarget")!.GetComponent<TopNumAux>()!;
    }

    [Fact]
    public void A_script_shows_fifty_damage_numbers_over_the_target_and_the_pool_holds_them_all_when_their_clips_end()
    {
        using var run = new StartupRun();
        var numbers = OpenBattlePage(run);
        var lua = run.Lua!.lua!;

        lua.SetPath("target", numbers.SceneObject);
        // The doubled braces insert the C# constant. All fifty calls run in one script, with no
        // frame between them.
        lua.DoString($$"""
            local numbers = target:GetComponent("TopNumAux")
            for i = 1, 50 do numbers:ShowNum("{{DamageNumber}}", i, i % 2 == 0, i, "") end
            """, "=test");
        // Counted before stepping, while no clip has had time to end.
        var live = numbers.LiveNumbers(DamageNumber).Count;
        run.Host.Step(120);

        Assert.Equal(50, live);
        Assert.Empty(numbers.LiveNumbers(DamageNumber));
        Assert.Equal(50, UIFactory.Instance!.ParkedBattleNumberCount(DamageNumber));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(40_000)]
    public void Four_quick_hits_show_four_numbers_whose_glyphs_do_not_overlap(int seed)
    {
        using var run = new StartupRun();
        var numbers = OpenBattlePage(run);
        var hit = SceneWorld.RequireCurrent().FindObject("HitButton")!.GetComponent<Engine.UI.Widgets.Button>()!;
        // Seeding after the page is open makes the spread of the four hits repeatable for each
        // row.
        BattleNumSpread.Seed(seed);

        for (var i = 0; i < 4; i++)
        {
            hit.OnClick.Invoke();
            run.Host.Step(3);
        }
        // With the three frames after each hit, the first number has been up for 24 frames here;
        // all four must still be live to be compared.
        run.Host.Step(12);

        var boxes = numbers.LiveNumbers(DamageNumber).Select(number => GlyphBox(number.GetComponent<UIBattleNum>()!.numText!)).ToList();
        Assert.Equal(4, boxes.Count);
        for (var a = 0; a < boxes.Count; a++)
        {
            // Starting at a + 1 checks each pair once: four boxes give six pairs.
            for (var b = a + 1; b < boxes.Count; b++) Assert.False(boxes[a].Overlaps(boxes[b]), $"numbers {a + 1} and {b + 1} overlap: {boxes[a]} and {boxes[b]}");
        }
    }

    // The box the number's glyphs cover in the UI camera's world, widened to hold the tilted line.
    private static Box GlyphBox(Engine.UI.TextMesh.TextMeshText text)
    {
        var scale = text.Transform.LossyScale;
        var (width, height) = (text.PreferredWidth * scale.X, text.FontSize * scale.Y);
        // The tilt is read from the parent, in degrees, and turned into radians for the sine and
        // cosine.
        var tilt = text.Transform.Parent!.LocalEulerAngles.Z * MathF.PI / 180;
        var (cos, sin) = (MathF.Abs(MathF.Cos(tilt)), MathF.Abs(MathF.Sin(tilt)));
        var (halfX, halfY) = ((width * cos + height * sin) / 2, (width * sin + height * cos) / 2);
        var centre = text.Transform.Position;
        return new Box(centre.X - halfX, centre.Y - halfY, centre.X + halfX, centre.Y + halfY);
    }

    private readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        /// <summary>
        /// Strict comparisons, so boxes that only share an edge do not count as overlapping.
        /// </summary>
        public bool Overlaps(Box other) => Left < other.Right && other.Left < Right && Bottom < other.Top && other.Bottom < Top;
    }

    [Fact]
    public void Three_skill_hits_add_up_to_one_total_and_closing_the_gallery_brings_the_windows_back_and_empties_the_pools()
    {
        using var run = new StartupRun();
        var numbers = OpenBattlePage(run);
        var world = SceneWorld.RequireCurrent();
        var mainWindow = UIFactory.Instance!.UIRoot!.Children.Single(window => window.Name.StartsWith("mainwindow", StringComparison.OrdinalIgnoreCase)).SceneObject;
        // Read while the gallery is open, to be compared with the layer after closing.
        var hiddenLayer = mainWindow.Layer;

        world.FindObject("SkillButton")!.GetComponent<Engine.UI.Widgets.Button>()!.OnClick.Invoke();
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery battle skill total 6000")), run.LogText);
        // Must be read before the gallery is destroyed, because closing it empties the battle
        // number pools.
        var total = numbers.SkillNumber(SkillNumber, 1)!.curValue;
        run.Lua!.lua!.DoString("UIUtils.DestroyUI(galleryId)", "=test");
        run.Host.Step();

        Assert.Equal(6000, total);
        // The first value was taken with the gallery open, the second after it closed.
        Assert.Equal((GameConfig.UIHideLayer, GameConfig.UILayer), (hiddenLayer, mainWindow.Layer));
        Assert.Null(world.FindObject("BattleTarget"));
        Assert.Equal(0, UIFactory.Instance!.BattleNumberInstanceCount);
    }
}
