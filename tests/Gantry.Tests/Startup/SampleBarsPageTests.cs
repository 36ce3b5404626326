/*
 * Opens the gallery's bars page in a started sample game, waits for the page's own animations to
 * reach half, then runs a second fill of the round bar from Lua and reads back the rates its
 * callback collected.
 */
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.UI;
using Gantry.UI.Widgets.Bars;

namespace Gantry.Tests.Startup;

/// <summary>The sample gallery's bars page in the started sample game, driven by script.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleBarsPageTests
{
    [Fact]
    public void The_page_fills_its_bars_to_half_and_a_script_fills_its_round_bar_hearing_each_mark()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var lua = run.Lua!.lua!;
        var page = run.OpenGalleryPage("bars");
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery bars radial 0.5")), run.LogText);
        var straight = page.gameObject!.Transform.Find("Straight")!.SceneObject.GetComponent<UIProgressBar>()!;
        // Exact comparison works because 0.5 has an exact float form.
        Assert.True(run.StepUntil(() => straight.GetProgress() == 0.5f), $"the straight bar stopped at {straight.GetProgress()}");
        Assert.True(run.Logged("Demo: gallery bars radial 0.25"));

        lua.SetPath("page", page.LuaObj);
        lua.DoString("""
            marks = {}
            page.controller:SetImageRadialRate(page.radial, 0, 1, 0.5, function(rate) marks[#marks + 1] = rate end, { 0.3, 0.6 })
            """, "=test");
        var radial = (Image)((LuaTable)lua.GetPath("page")!)["radial"]!;
        var frames = 0;
        // Used as a delay: the condition holds at its 41st check, which gives the fill time to
        // end.
        Assert.True(run.StepUntil(() => ++frames > 40));

        // Lua's pairs promises no order, so the entries are sorted by index. Rounding absorbs
        // float error, and the final 1 comes without being asked for.
        var marks = ((LuaTable)lua.GetPath("marks")!).Pairs().OrderBy(p => (double)p.Key).Select(p => (double)p.Value!).ToArray();
        Assert.Equal([0.3, 0.6, 1], marks.Select(m => Math.Round(m, 3)));
        Assert.Equal(1f, radial.FillAmount);
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }
}
