/*
 * Builds the list page from Lua without opening the gallery, and keeps it in a global so that a
 * later chunk can call its jump method. The looping list and the page corrector are then found in
 * the scene and checked through their indices and the log.
 */
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.Startup;

/// <summary>The gallery's looping-list page in the started sample game: 200 Lua cells, the jump, and the paged view.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleListPageTests
{
    [Fact]
    public void The_list_page_binds_its_first_cells_jumps_to_item_150_and_goes_to_a_page()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();

        run.Lua!.lua!.DoString("""
            listPage = require("demo.gallery.listpage").New()
            UIUtils.CreateUIChild("demo/gallery/listpage", listPage, -1, "", 0, 0, true, -1, nil, 0)
            """, "=test");
        Assert.True(run.Logged("Demo: list item 1"), run.LogText);
        var list = SceneWorld.RequireCurrent().FindActive<LoopVerticalScrollRect>()!;
        Assert.Equal(200, list.TotalCount);
        Assert.Equal((0, 6), (list.itemTypeStart, list.itemTypeEnd));

        run.Lua.lua.DoString("listPage:OnJumpClicked()", "=test");
        Assert.True(run.StepUntil(() => run.Logged("Demo: list item 155")), run.LogText);
        // Indices count from 0, so item 150 is index 149. Waiting for item 155 first makes sure
        // the cells after it were bound too: 150 to 155 are six, as many as the opening range from
        // 0 to 6.
        Assert.Equal(149, list.itemTypeStart);

        var corrector = SceneWorld.RequireCurrent().FindActive<ScrollRectCorrector>()!;
        corrector.ScrollToPage(2, noAni: true);
        Assert.True(run.StepUntil(() => run.Logged("Demo: list page shows page 2")), run.LogText);
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }
}
