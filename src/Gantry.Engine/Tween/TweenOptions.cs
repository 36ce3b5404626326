namespace Gantry.Engine.Tween;

/// <summary>Settings of a tween, each returning the tween so they chain where it is made.</summary>
public static class TweenOptions
{
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>The curve by number, as scripts and templates give it; an unknown number gives the default curve.</summary>
    public static T SetEase<T>(this T tween, int easeNumber) where T : Tween => tween.SetEase(Easing.FromNumber(easeNumber));

    /// <summary>Eases by a curve of progress (0..1 in, eased progress out) instead of a numbered ease.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.EaseCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before moving; a negative delay starts that many seconds into the tween.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (float.IsFinite(seconds)) tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Runs <paramref name="count"/> passes (-1: forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween.IsNested) throw new InvalidOperationException("The loops of a tween inside a sequence cannot change.");
        tween.Loops = count < 0 ? -1 : Math.Max(1, count);
        tween.LoopType = type;
        return tween;
    }

    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Made but waiting for <see cref="Tween.Play"/>.</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.StartPaused();
        return tween;
    }

    public static Tweener<TValue> SetSnapping<TValue>(this Tweener<TValue> tween, bool snapping)
    {
        tween.Snapping = snapping;
        return tween;
    }

    public static T WithStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.OnStart(callback);
        return tween;
    }

    public static T WithUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.OnUpdate(callback);
        return tween;
    }

    public static T WithComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.OnComplete(callback);
        return tween;
    }

    public static T WithKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.OnKill(callback);
        return tween;
    }
}
