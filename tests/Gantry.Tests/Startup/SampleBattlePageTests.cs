using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.BattleNum;
using Gantry.UI;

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
        lua.DoString($$"""
            local numbers = target:GetComponent("TopNumAux")
            for i = 1, 50 do numbers:ShowNum("{{DamageNumber}}", i, i % 2 == 0, i, "") end
            """, "=test");
        var live = numbers.LiveNumbers(DamageNumber).Count;
        run.Host.Step(120);

        Assert.Equal(50, live);
        Assert.Empty(numbers.LiveNumbers(DamageNumber));
        Assert.Equal(50, UIFactory.Instance!.ParkedBattleNumberCount(DamageNumber));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void Three_skill_hits_add_up_to_one_total_and_closing_the_gallery_brings_the_windows_back_and_empties_the_pools()
    {
        using var run = new StartupRun();
        var numbers = OpenBattlePage(run);
        var world = SceneWorld.RequireCurrent();
        var mainWindow = UIFactory.Instance!.UIRoot!.Children.Single(window => window.Name.StartsWith("mainwindow", StringComparison.OrdinalIgnoreCase)).SceneObject;
        var hiddenLayer = mainWindow.Layer;

        world.FindObject("SkillButton")!.GetComponent<Engine.UI.Widgets.Button>()!.OnClick.Invoke();
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery battle skill total 6000")), run.LogText);
        var total = numbers.SkillNumber(SkillNumber, 1)!.curValue;
        run.Lua!.lua!.DoString("UIUtils.DestroyUI(galleryId)", "=test");
        run.Host.Step();

        Assert.Equal(6000, total);
        Assert.Equal((GameConfig.UIHideLayer, GameConfig.UILayer), (hiddenLayer, mainWindow.Layer));
        Assert.Null(world.FindObject("BattleTarget"));
        Assert.Equal(0, UIFactory.Instance!.BattleNumberInstanceCount);
    }
}
