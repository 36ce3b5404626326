using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Tween;

/// <summary>
/// Makes tweens on the current engine and controls them by id and by target. A tween whose end
/// value or duration is not finite (or whose duration is negative) is refused: an error is logged,
/// nothing is written and the tween returned is already dead.
/// </summary>
public static class Tweens
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenValueKinds.Float, null);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenValueKinds.Int, null);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenValueKinds.Vector2, null);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenValueKinds.Vector3, null);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenValueKinds.Vector4, null);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenValueKinds.Color, null);

    public static Sequence Sequence() => TweenSystem.Current.Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds; tag it with a target to kill it with the rest.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new Interval(float.IsFinite(delay) ? Math.Max(0f, delay) : 0f) { IgnoreTimeScale = ignoreTimeScale, Ease = Ease.Linear };
        call.OnComplete(callback);
        return TweenSystem.Current.Add(call);
    }

    /// <summary>Pauses every playing tween with that id; true when at least one was paused.</summary>
    public static bool Pause(object id) => ForEach(WithId(id), tween => tween.Pause()) > 0;

    /// <summary>Plays every paused tween with that id; true when at least one was played.</summary>
    public static bool Play(object id) => ForEach(WithId(id), tween => tween.Play()) > 0;

    /// <summary>Kills every tween tagged with <paramref name="target"/>, completing each first when asked; returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false) => KillAll(WithTarget(target), complete);

    /// <summary>Kills every tween with that id; returns how many were killed.</summary>
    public static int KillById(object id, bool complete = false) => KillAll(WithId(id), complete);

    /// <summary>Live top-level tweens tagged with <paramref name="target"/>.</summary>
    public static List<Tween> Of(object target) => WithTarget(target);

    /// <summary>Builds a tween of an engine object's value; a destroyed <paramref name="anchor"/> stops it silently.</summary>
    public static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValues<T> values, EngineObject? anchor)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tweener = new Tweener<T>(getter, setter, endValue, duration, values) { Anchor = anchor, Target = anchor };
        if (values.IsFinite(endValue) && float.IsFinite(duration) && duration >= 0f) return TweenSystem.Current.Add(tweener);
        EngineLog.Error($"Tween refused: end value {endValue} over {duration} s is not a finite value and duration");
        tweener.Abandon();
        return tweener;
    }

    private static List<Tween> WithId(object id) => TweenSystem.Current.Find(tween => Equals(tween.Id, id));

    private static List<Tween> WithTarget(object target) => TweenSystem.Current.Find(tween => ReferenceEquals(tween.Target, target));

    private static int KillAll(List<Tween> tweens, bool complete)
    {
        foreach (var tween in tweens) tween.Kill(complete);
        return tweens.Count;
    }

    private static int ForEach(List<Tween> tweens, Func<Tween, bool> act)
    {
        var affected = 0;
        foreach (var tween in tweens)
        {
            if (act(tween)) affected++;
        }
        return affected;
    }
}
