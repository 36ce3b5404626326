using System.Collections;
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
                yield return new WaitSeconds(splash.duration);
            }
        }
        DestroyUI();
    }

    public void DestroyUI()
    {
        if (splashID < 0) return;
        UIFactory.Instance?.DestroyUI(splashID);
        splashID = -1;
    }

    public override void Destroy() => DestroyUI();
}
