using Gantry.Engine.Scene;
using Gantry.Engine.Tween;

namespace Gantry.Util;

/// <summary>Helpers on other engine types.</summary>
public static class MiscExtension
{
    /// <summary>The object's rect transform, or null when it has a plain transform.</summary>
    public static RectTransform? GetRectTransform(this SceneObject gameObject) => gameObject.RectTransform;

    /// <summary>
    /// Plays every tween of an authored tween component forwards or backwards and returns the
    /// longest delay plus one pass among them, in seconds. From the start first when
    /// <paramref name="isForceFromStart"/>; with <paramref name="isFastSkip"/> each tween only jumps
    /// (forwards to 1 second in, backwards to the start) and the result is 0. Unscaled time applies
    /// to forward plays only. A null component gives 0.
    /// </summary>
    public static float PlayAllDotween(this TweenAnimation? tweenComponent, bool isForward, bool isForceFromStart, bool isFastSkip, bool useUnscaledTime)
    {
        if (tweenComponent is null) return 0f;
        var longest = 0f;
        foreach (var tween in tweenComponent.Tweens)
        {
            if (isFastSkip)
            {
                if (isForward) tween.Goto(1f);
                else tween.Rewind();
                continue;
            }
            if (isForward)
            {
                if (isForceFromStart) tween.Rewind();
                if (useUnscaledTime) tween.SetUpdate(ignoreTimeScale: true);
                tween.PlayForward();
            }
            else
            {
                if (isForceFromStart) tween.Goto(tween.Duration);
                tween.PlayBackwards();
            }
            longest = Math.Max(longest, tween.Delay + tween.Duration);
        }
        return longest;
    }

    /// <summary>Rewinds every tween of an authored tween component, delays included; nothing for a null component.</summary>
    public static void ResetAllDotween(this TweenAnimation? tweenComponent)
    {
        if (tweenComponent is null) return;
        foreach (var tween in tweenComponent.Tweens) tween.Rewind();
    }
}
