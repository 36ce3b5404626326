/*
 * Starts the guide with a click on its button, then tries one tap outside the hole and one inside
 * it. World objects give the places to click, and log lines tell which taps got through. The order
 * matters: the hole must be in place before the outside tap, or nothing would be there to stop it.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.UI.Widgets.Guide;

namespace Gantry.Tests.Startup;

/// <summary>The sample's guided step in the started game: only a tap on the gallery button passes the guide, and its script hears of it once.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleGuideTests
{
    [Fact]
    public void A_tap_beside_the_hole_is_stopped_and_a_tap_on_the_gallery_button_opens_the_gallery_and_ends_the_step()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var input = new SimulatedInput();
        InputState.For(run.Host.Loop).UseSource(input);
        var world = SceneWorld.RequireCurrent();
        Assert.True(run.StepUntil(() => world.FindObject("GuideButton") is not null), run.LogText);
        run.Host.Step(3);

        Click(run, input, ScreenPoints.Centre(world.FindObject("GuideButton")!.RectTransform!));
        Assert.True(run.StepUntil(() => run.Logged("Demo: guide hole in place")), run.LogText);
        var hole = world.FindActive<UITutorialMask>()!.MaskHole!;
        // The hole's size is rounded to whole units before it is compared with 360 by 140.
        Assert.Equal((360f, 140f), (MathF.Round(hole.Rect.Width), MathF.Round(hole.Rect.Height)));

        Click(run, input, ScreenPoints.Centre(world.FindObject("OpenButton")!.RectTransform!));
        run.Host.Step(5);
        // Five steps give a wrongly passed tap time to show. Neither the step's end nor the info
        // window may have been logged.
        Assert.Equal((0, false), (run.Count("Demo: guide step done"), run.Logged("Demo: info window")));

        Click(run, input, ScreenPoints.Centre(world.FindObject("GalleryButton")!.RectTransform!));
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery page 1")), run.LogText);
        // More steps run before the count, so a second report of the step's end would be caught.
        run.Host.Step(5);
        Assert.Equal(1, run.Count("Demo: guide step done"));
        Assert.Null(world.FindActive<UITutorialMask>());
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    /// <summary>
    /// Move, press and release each get a step of their own, so the game sees them in separate
    /// frames and in that order.
    /// </summary>
    private static void Click(StartupRun run, SimulatedInput input, Vector2 at)
    {
        input.MoveMouse(at);
        run.Host.Step();
        input.PressMouse();
        run.Host.Step();
        input.ReleaseMouse();
        run.Host.Step();
    }
}
