/*
 * Tests the gestures page in two ways. Pinch and turn are raised straight on the handler's event,
 * so the card's answer is logged at once, without a step. The page flip goes through simulated
 * mouse input instead, with a press at the page's centre, a drag to the left and a release, and
 * needs steps before its result can be read.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.UI.Widgets.Input;
using UIEvent = Gantry.UI.Widgets.Input.UIEvent;

namespace Gantry.Tests.Startup;

/// <summary>The gallery's gestures page in the started sample game: the card's pinch and turn, and a page flipped with the mouse.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleGesturePageTests
{
    [Fact]
    public void The_card_scales_and_turns_with_gestures_and_a_long_drag_flips_to_the_next_page()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var input = new SimulatedInput();
        InputState.For(run.Host.Loop).UseSource(input);

        SampleGallery.ShowPage(run, "gestures and page flip");
        var world = SceneWorld.RequireCurrent();
        var handler = world.FindActive<UIDragPinchHandler>()!;
        handler.onEventActive.Invoke(UIEvent.EVENT_PINCH, new Vector4(0.1f, 0.1f, 0, 0));
        handler.onEventActive.Invoke(UIEvent.EVENT_ROTATE, new Vector4(30, 0, 0, 0));
        Assert.True(run.Logged("Demo: gestures card scale 1.30"), run.LogText);
        Assert.True(run.Logged("Demo: gestures card turned to 30"), run.LogText);
        var card = handler.Transform.Find("Card")!;
        // Scale and angle are rounded to two decimals, since the angle is read back from the
        // rotation and may carry float error.
        Assert.Equal((1.3f, 30f), (MathF.Round(card.LocalScale.X, 2), MathF.Round(card.LocalEulerAngles.Z, 2)));

        var page = world.FindActive<UIDragPage>()!;
        var centre = ScreenPoints.Centre(page.SceneObject.RectTransform!);
        input.MoveMouse(centre);
        run.Host.Step();
        input.PressMouse();
        run.Host.Step();
        // Each round moves the pointer 60 further left, 300 in all after the fifth.
        for (var step = 1; step <= 5; step++)
        {
            input.MoveMouse(centre - new Vector2(60 * step, 0));
            run.Host.Step();
        }
        input.ReleaseMouse();
        // No step follows the release directly; the steps of this wait are the ones that deliver
        // it.
        Assert.True(run.StepUntil(() => run.Logged("Demo: gestures page 2")), run.LogText);
        // The page number is logged before the slide is known to be over, so the test also waits
        // for the page to rest at X 0.
        Assert.True(run.StepUntil(() => page.SceneObject.RectTransform!.AnchoredPosition.X == 0), run.LogText);
        Assert.Equal("Page 2 · 第2页", page.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }
}
