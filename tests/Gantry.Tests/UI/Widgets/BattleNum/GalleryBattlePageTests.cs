/*
 * Starts the whole game headless, opens the battle page of the sample gallery through Lua, and
 * checks the floating numbers over the page's target. Both tests go through OpenBattlePage, then
 * drive the page from a script or its button and step frames until the numbers have played. They
 * read static state (SceneWorld.Current, UIFactory.Instance), so they share one xUnit collection,
 * which keeps them from running in parallel.
 */
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Tests.Startup;
using Gantry.UI;

namespace Gantry.Tests.UI.Widgets.BattleNum;

/// <summary>The sample gallery's battle page, started headless: its target in the world and the numbers a script shows over it.</summary>
[Collection(StartupRuns.Name)]
public sealed class GalleryBattlePageTests
{
    private const string DamageNumber = "ui/demo/gallery/battlenum.prefab";

    private static void OpenBattlePage(StartupRun run)
    {
        run.StepUntilGameStarted();
        // The page is found by its title, so its place in the list may change. The gallery is kept
        // in the Lua global battleGallery because a later script needs it to switch pages.
        run.Lua!.lua!.DoString("""
            local Gallery = require("demo.gallery")
            local gallery = setmetatable({}, Gallery)
            UIUtils.CreateUIWindow("demo/gallerywindow", gallery, true, 20, false, false, 0)
            for index, page in ipairs(require("demo.gallery.pages")) do
                if page.title == "battle numbers" then gallery:ShowPage(index) end
            end
            battleGallery = gallery
            """, "=test");
        run.Host.Step();
    }

    [Fact]
    public void Fifty_damage_numbers_over_the_target_all_go_back_to_the_pool_when_their_clips_end()
    {
        using var run = new StartupRun();
        OpenBattlePage(run);
        var target = SceneWorld.Current!.FindObject("BattleTarget")!;
        var numbers = target.GetComponent<TopNumAux>()!;

        run.Lua!.lua!.SetPath("target", target);
        run.Lua.lua.DoString($$"""
            local numbers = target:GetComponent("TopNumAux")
            for i = 1, 50 do numbers:ShowNum("{{DamageNumber}}", i, i % 2 == 0, i, "") end
            """, "=test");
        // Counted before any frame runs, while none of the fifty clips can have ended; the 120
        // frames that follow must outlast the longest clip.
        var live = numbers.LiveNumbers(DamageNumber).Count;
        run.Host.Step(120);

        Assert.Equal(50, live);
        Assert.Empty(numbers.LiveNumbers(DamageNumber));
        Assert.Equal(50, UIFactory.Instance!.ParkedBattleNumberCount(DamageNumber));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void Three_skill_hits_add_up_to_one_total_and_leaving_the_page_empties_the_pools()
    {
        using var run = new StartupRun();
        OpenBattlePage(run);
        var numbers = SceneWorld.Current!.FindObject("BattleTarget")!.GetComponent<TopNumAux>()!;

        SceneWorld.Current.FindObject("SkillButton")!.GetComponent<Engine.UI.Widgets.Button>()!.OnClick.Invoke();
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery battle skill total 6000")), run.LogText);
        // Read the total before the page changes, because leaving the page removes the target that
        // holds the number.
        var total = numbers.SkillNumber("ui/demo/gallery/battleskill.prefab", 1)!.curValue;
        run.Lua!.lua!.DoString("battleGallery:ShowPage(1)", "=test");
        run.Host.Step();

        Assert.Equal(6000, total);
        Assert.Null(SceneWorld.Current!.FindObject("BattleTarget"));
        Assert.Equal(0, UIFactory.Instance!.BattleNumberInstanceCount);
    }
}
