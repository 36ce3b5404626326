using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Tween;

namespace Gantry.Lighting.Profiles;

/// <summary>The blends of light-profile records and the owners that keep one blend each.</summary>
public static class SerializedLightDataUtils
{
    public static readonly object FogOwner = new();
    public static readonly object EnvironmentOwner = new();
    public static readonly object ShadowOwner = new();

    /// <summary>
    /// A blend over <paramref name="duration"/> seconds (none below 0): <paramref name="begin"/> reads
    /// the start values when it first moves (after a replaced blend has snapped to its end), then
    /// <paramref name="at"/> is given the progress 0..1. A destroyed <paramref name="anchor"/> stops it.
    /// </summary>
    public static Tweener<float> Blend(float duration, Action begin, Action<float> at, EngineObject? anchor = null) =>
        Tweens.Make(() =>
        {
            begin();
            return 0f;
        }, at, 1f, Math.Max(0f, duration), TweenValueKinds.Float, anchor);

    // The blends end exactly on their targets, whatever the rounding of the steps on the way.
    public static float Lerp(float from, float to, float t) => t >= 1 ? to : float.Lerp(from, to, t);

    public static Color Lerp(Color from, Color to, float t) => t >= 1 ? to : Color.Lerp(from, to, t);

    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => t >= 1 ? to : Vector3.Lerp(from, to, t);

    /// <summary>The shortest way.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) => t >= 1 ? to : Quaternion.Slerp(from, to, t);

    /// <summary>
    /// Starts a record's blend for <paramref name="owner"/>, completing the owner's running one
    /// first; a cut, or a blend without a manager (the application quitting), jumps to its end at once.
    /// </summary>
    public static void PlayTween(Tween tween, object owner, bool cut = false)
    {
        var manager = LightProfileManager.Instance;
        manager?.SetTweenerOwner(tween, owner);
        if (cut || manager is null) tween.Complete();
    }
}
