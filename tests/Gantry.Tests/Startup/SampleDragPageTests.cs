/*
 * Drives the page with simulated mouse input, one move, press or release per host step, and reads
 * the outcome from log entries and component values. The drag comes first and leaves its text in
 * DropLabel; the cooldown, fade and swatch checks follow in the same run. Positions come from the
 * page's live RectTransforms through At, so the page has to be shown before any of them is asked
 * for.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;

namespace Gantry.Tests.Startup;

/// <summary>The gallery's drag-out page in the started sample game: a card pulled onto the bin, the cooldown button, the fade and the swatch.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleDragPageTests
{
    [Fact]
    public void A_card_pulled_onto_the_bin_is_dropped_there_and_the_cooldown_fade_and_swatch_answer_from_Lua()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var input = new SimulatedInput();
        InputState.For(run.Host.Loop).UseSource(input);
        var page = SampleGallery.ShowPage(run, "drag and drop");
        Vector2 At(string path) => ScreenPoints.Centre(page.Find(path)!.SceneObject.RectTransform!);
        Label LabelAt(string path) => page.Find(path)!.SceneObject.GetComponent<Label>()!;

        var card = At("Cards/Content/Card2");
        var bin = At("Bin");
        input.MoveMouse(card);
        run.Host.Step();
        input.PressMouse();
        run.Host.Step();
        // The pointer covers the way in eighths, with a step after each, so the drag is seen as a
        // series of moves; step 8 gives a factor of 1, which is the bin's centre.
        for (var step = 1; step <= 8; step++)
        {
            input.MoveMouse(Vector2.Lerp(card, bin, step / 8f));
            run.Host.Step();
        }
        input.MoveMouse(bin + Vector2.One);
        run.Host.Step();
        input.ReleaseMouse();
        run.Host.Step();

        Assert.True(run.Logged("Demo: drag picked card 2"), run.LogText);
        Assert.True(run.Logged("Demo: drag dropped card 2"), run.LogText);
        Assert.Equal("Card 2 in the bin · 卡2已丢弃", LabelAt("DropLabel").Text);

        void Click(string path)
        {
            input.MoveMouse(At(path));
            run.Host.Step();
            input.PressMouse();
            run.Host.Step();
            input.ReleaseMouse();
            run.Host.Step();
        }
        Click("CooldownButton");
        // The label is read before the second click, while the cooldown from the first still runs.
        // The second click must be refused, so the accepted count stays at 1.
        var counting = LabelAt("CooldownButton/Label").Text;
        Click("CooldownButton");
        Assert.Equal("Accepted clicks: 1", LabelAt("ClickLabel").Text);
        Assert.Matches(@"^Wait [12]\.\d s · 等待$", counting);
        Assert.True(run.StepUntil(() => LabelAt("CooldownButton/Label").Text == "Cooldown 2 s · 冷却"), run.LogText);

        Click("FadeButton");
        var fading = page.Find("FadeImage")!.SceneObject.GetComponent<Image>()!;
        // The small margin over 0.2 allows for float rounding at the end of the fade.
        Assert.True(run.StepUntil(() => fading.Color.A <= 0.2001f), run.LogText);
        Assert.Equal(new Color(0.95f, 0.8f, 0.3f, 1), page.Find("Swatch")!.SceneObject.GetComponent<Image>()!.Color);
        Assert.DoesNotContain(run.Entries, entry => entry.Level == LogLevel.Error);
    }
}
