/*
 * Runs the start-up until the splash window is active, then counts frames until SplashScreen gives
 * up its splashID, and compares that count with the duration on the window's controller.
 */
using Gantry.Engine.Animation;
using Gantry.Patch;
using Gantry.Tests.Startup;
using Gantry.UI;
using Gantry.UI.Controller;

namespace Gantry.Tests.Patch;

/// <summary>The sample's splash window during start-up.</summary>
[Collection(StartupRuns.Name)]
public sealed class SplashScreenTests
{
    [Fact]
    public void The_splash_plays_its_entry_clip_and_stays_for_its_templates_duration()
    {
        using var run = new StartupRun();
        UIController? shown = null;
        Assert.True(run.StepUntil(() => (shown = SplashController()) is { } controller && controller.SceneObject.ActiveSelf), "the splash never showed");
        var duration = shown!.GetComponent<SplashScreenController>()!.duration;
        // Read before the frames are stepped, since the clip may be over by the time the splash
        // closes.
        var clipPlaying = shown.GetComponent<LegacyAnimation>()!.IsPlaying(SplashScreenController.InSplashClip);

        var frames = 0;
        while (SplashScreen.Instance!.splashID >= 0 && frames < 1000)
        {
            run.Host.Step();
            frames++;
        }

        Assert.True(clipPlaying);
        // A duration of 2 s at 0.02 s a frame would allow 100 or 101 frames.
        Assert.InRange(frames, (int)MathF.Round(duration / run.Host.FrameDelta), (int)MathF.Round(duration / run.Host.FrameDelta) + 1);
    }

    private static UIController? SplashController() =>
        SplashScreen.Instance is { splashID: >= 0 } splash ? UIFactory.Instance?.GetUI(splash.splashID)?.Controller : null;
}
