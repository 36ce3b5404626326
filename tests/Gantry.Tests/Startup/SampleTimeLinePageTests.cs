/*
 * Opens the gallery's time line page in a started game and checks that the side bar and the
 * chapter list stay in step. A click on a tab should scroll the list, log the new top chapter and
 * relabel the bar's up and down buttons with its neighbours.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.TimeLine;

namespace Gantry.Tests.Startup;

/// <summary>The gallery's time line page in the started sample game: a side bar beside twelve Lua chapters.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleTimeLinePageTests
{
    [Fact]
    public void The_tabs_carry_the_texts_Lua_gave_and_a_click_on_one_brings_its_chapter_to_the_top()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        SampleGallery.ShowPage(run, "time line");
        var world = SceneWorld.RequireCurrent();
        var bar = world.FindActive<OSALTimeLineScrollbar>()!;
        var list = world.FindActive<OSALScrollView>()!;
        // The cells and their Lua texts may take some frames to appear, so the second tab's label
        // is the signal that the bar is filled.
        Assert.True(run.StepUntil(() => bar.CellPool.Count >= 2 && Label(bar.CellPool[1]) == "2 Harbour"), run.LogText);
        Assert.True(run.Logged("Demo: time line top chapter 1"), run.LogText);
        Assert.Equal("1 Dawn", Label(bar.CellPool[0]));
        Assert.True(bar.isTopStatic);

        bar.CellPool[1].GetComponent<Button>()!.OnClick.Invoke();

        Assert.True(run.StepUntil(() => run.Logged("Demo: time line top chapter 2")), run.LogText);
        // Chapter 1 is 420 long; chapter 2 now starts 3% of the 600 view below its top.
        Assert.Equal(420 - 18, -list.ContentVirtualInsetFromViewportStart, 1);
        // The index counts from zero, so 1 is chapter 2.
        Assert.Equal(1, bar.curFirstIndex);
        Assert.Equal("1 Dawn", Label(bar.upButton!.Transform.Find("Content/Text")!.SceneObject));
        Assert.Equal("3 Market", Label(bar.downButton!.Transform.Find("Content/Text")!.SceneObject));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    private static string Label(SceneObject holder) => holder.GetComponentInChildren<Engine.UI.Label>()!.Text;
}
