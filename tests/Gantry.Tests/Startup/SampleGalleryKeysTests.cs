/*
 * Walks the gallery with simulated key presses and compares the log and the window's labels at
 * each page. The window is found once, as the parent of the Counter object, and the Text helper
 * reads its labels by name from then on. After the last page the walk wraps forward and back, and
 * Escape ends it, after which the counter must be gone.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;

namespace Gantry.Tests.Startup;

/// <summary>The sample's gallery turned by the keyboard: the arrow keys step through the pages, showing each one's title, caption and place, and Escape closes it.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleGalleryKeysTests
{
    /// <summary>
    /// The loop bound, the counter text and the number of distinct titles all rest on this value,
    /// so it has to match the gallery's list of pages.
    /// </summary>
    private const int PageCount = 25;

    [Fact]
    public void The_right_arrow_walks_every_page_with_its_title_caption_and_counter_the_left_arrow_wraps_back_and_Escape_closes()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var input = new SimulatedInput();
        InputState.For(run.Host.Loop).UseSource(input);
        run.Lua!.lua!.DoString("""require("demo.gallery").Open()""", "=test");
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery page 1 ")), run.LogText);
        var world = SceneWorld.RequireCurrent();
        var window = world.FindObject("Counter")!.Transform.Parent!;
        string Text(string name) => window.Find(name)!.SceneObject.GetComponent<Label>()!.Text;
        var titles = new List<string>();

        for (var page = 1; page <= PageCount; page++)
        {
            // Page 1 is already shown when the gallery opens, so the first round presses nothing.
            if (page > 1) Press(run, input, KeyCode.RightArrow);
            // The space after the number keeps page 1 from matching the line of page 10.
            Assert.True(run.StepUntil(() => run.Logged($"Demo: gallery page {page} ")), run.LogText);
            Assert.Equal($"{page} / {PageCount}", Text("Counter"));
            Assert.False(string.IsNullOrWhiteSpace(Text("Title")), $"page {page} has no title");
            Assert.False(string.IsNullOrWhiteSpace(Text("Caption")), $"page {page} has no caption");
            titles.Add(Text("Title"));
            // No label inside the page may open with the title the window already shows, whatever
            // its case.
            Assert.DoesNotContain(window.Find("Page")!.SceneObject.GetComponentsInChildren<Label>(), label => label.Text.StartsWith(Text("Title"), StringComparison.OrdinalIgnoreCase));
        }
        Press(run, input, KeyCode.RightArrow);
        // The log already holds a line for page 1, so the wrap is read from the counter instead.
        Assert.Equal($"1 / {PageCount}", Text("Counter"));
        Press(run, input, KeyCode.LeftArrow);
        Assert.Equal($"{PageCount} / {PageCount}", Text("Counter"));
        Press(run, input, KeyCode.Escape);

        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery window ") && run.Entries.Any(entry => entry.Message.EndsWith(" closed", StringComparison.Ordinal))), run.LogText);
        Assert.Equal(PageCount, titles.Distinct().Count());
        Assert.Null(world.FindObject("Counter"));
    }

    /// <summary>
    /// Holds the key for one step so the press is seen, then releases it and runs three more, so
    /// the gallery has answered before the caller reads its labels.
    /// </summary>
    private static void Press(StartupRun run, SimulatedInput input, KeyCode key)
    {
        input.PressKey(key);
        run.Host.Step();
        input.ReleaseKey(key);
        run.Host.Step(3);
    }
}
