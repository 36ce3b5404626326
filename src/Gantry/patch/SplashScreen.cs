using System.Collections;
using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Runtime;
using Gantry.UI;

namespace Gantry.Patch;

/// <summary>The splash window shown while the pre-patch step runs, for the time its template sets.</summary>
public sealed class SplashScreen : DestroyableSingleton<SplashScreen>
{
    public const string SplashPath = "ui/system/patch/splashscreencanvas";
    public const int SortOrder = 51;

    public int splashID { get; private set; } = -1;

    /// <summary>Opens the splash window hidden; a template that does not load leaves no window.</summary>
    public void LoadUI()
    {
        DestroyUI();
        var factory = UIFactory.Instance;
        if (factory is null) return;
        splashID = factory.CreateWindow(SplashPath["ui/".Length..], null, true, SortOrder, false, false, 0);
        if (factory.GetUI(splashID)?.Controller is { } controller) controller.SetActive(false);
        else DestroyUI();
    }

    /// <summary>Shows the splash with its entry clip for its duration, then closes it; without a window it ends at once.</summary>
    public IEnumerator ShowSplash()
    {
        var controller = splashID >= 0 ? UIFactory.Instance?.GetUI(splashID)?.Controller : null;
        if (controller is not null)
        {
            controller.SetActive(true);
            if (controller.GetComponent<SplashScreenController>() is { } splash)
            {
                splash.PlayAni();
                yield return StayOnScreen(splash.duration);
            }
        }
        DestroyUI();
    }

    /// <summary>
    /// Waits until the splash was drawn for <paramref name="duration"/> seconds and for as many
    /// frames as that takes at the game's frame rate. The time is counted from its first drawn
    /// frame: the frame that showed it also ran the pre-patch loads, and a long frame (loading,
    /// a first draw) must not use up the splash's time while it was not yet on screen.
    /// </summary>
    private static IEnumerator StayOnScreen(float duration)
    {
        yield return null;
        var firstFrame = Time.FrameCount;
        var start = Time.RealtimeSinceStartupAsDouble;
        var frames = (int)Math.Ceiling(duration * GameConfig.DefaultGameFrameRate);
        yield return new WaitUntil(() => Time.FrameCount - firstFrame >= frames && Time.RealtimeSinceStartupAsDouble - start >= duration);
        EngineLog.Info($"Splash: on screen from frame {firstFrame} to frame {Time.FrameCount} ({Time.RealtimeSinceStartupAsDouble - start:0.00} s)");
    }

    public void DestroyUI()
    {
        if (splashID < 0) return;
        UIFactory.Instance?.DestroyUI(splashID);
        splashID = -1;
    }

    public override void Destroy() => DestroyUI();
}
