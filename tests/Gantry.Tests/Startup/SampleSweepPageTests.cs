/*
 * Starts the sample game, opens its gallery through Lua and turns to the page titled "sweep", then
 * follows the row of five cards through its opening sweep, a replay and the sweep out. C# and Lua
 * share values through Lua globals, and each phase is awaited by stepping frames until a log line
 * or the row's state shows it has ended.
 */
using Gantry.UI;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.Tests.Startup;

/// <summary>The sample gallery's sweep page in the started sample game, driven by script.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleSweepPageTests
{
    [Fact]
    public void The_row_sweeps_in_on_open_and_a_script_playing_it_again_hears_each_card_once_then_sweeps_it_out()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var lua = run.Lua!.lua!;
        // The page is looked up by title, so reordering the gallery does not break the test.
        lua.DoString("""
            galleryId = require("demo.gallery").Open()
            for i, page in ipairs(require("demo.gallery.pages")) do if page.title == "sweep" then sweepIndex = i end end
            """, "=test");
        var gallery = UIFactory.Instance!.GetUI(Convert.ToInt32(lua.GetPath("galleryId")))!.LuaObj!;
        using (var showPage = gallery.GetFunction("ShowPage")) showPage!.Call(gallery, lua.GetPath("sweepIndex"));
        var page = UIFactory.Instance.GetUI(Convert.ToInt32(gallery["pageId"]))!;
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery sweep in done after 5 cards")), run.LogText);

        lua.SetPath("page", page.LuaObj);
        // The listener is added only after the opening sweep has logged its end, so the list holds
        // the replay's cards alone.
        lua.DoString("""
            heard = {}
            page.sweep.onAniStart:Add(function(number) heard[#heard + 1] = number end)
            page.sweep:ScheduleAll(0)
            """, "=test");
        var sweep = page.gameObject!.Transform.Find("Row")!.SceneObject.GetComponent<LayoutAni>()!;
        Assert.True(run.StepUntil(() => sweep.state == GroupAniSweep.State.Normal), run.LogText);
        Assert.Equal("1 2 3 4 5", lua.DoString("return table.concat(heard, ' ')", "=heard")[0]);

        lua.DoString("page:OnOutClicked()", "=test");
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery sweep out done")), run.LogText);
        // Swept out means each card's canvas group has faded to zero alpha.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(0f, sweep.Transform.GetChild(i).SceneObject.GetComponent<Engine.UI.Canvases.CanvasGroup>()!.Alpha));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }
}
