/*
 * Evaluates a value at a given time from keys kept sorted by time. Evaluate folds a time outside
 * the keyed span back into it with that side's wrap mode, binary-searches for the last key at or
 * before it, and interpolates towards the next key. The constructor and MoveKey both uphold the
 * time order and the finite times and values that the search and the arithmetic rely on.
 */
namespace Gantry.Engine.Core;

/// <summary>A value over time given by keys in time order, continued before and after them by wrap modes.</summary>
public sealed class AnimationCurve
{
    private CurveKey[] keys;

    public AnimationCurve(IEnumerable<CurveKey> keys, CurveWrap preWrap = CurveWrap.Clamp, CurveWrap postWrap = CurveWrap.Clamp)
    {
        // The sort is stable, so keys sharing a time keep the order they were given in. Tangents
        // are not checked below, since NaN there marks a straight segment.
        this.keys = [.. keys.OrderBy(key => key.Time)];
        if (this.keys.Any(key => !float.IsFinite(key.Time) || !float.IsFinite(key.Value))) throw new ArgumentException("curve keys need finite times and values", nameof(keys));
        PreWrap = preWrap;
        PostWrap = postWrap;
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public CurveWrap PreWrap { get; }

    public CurveWrap PostWrap { get; }

    /// <summary>Seconds from the first key to the last.</summary>
    public float Span => keys.Length < 2 ? 0f : keys[^1].Time - keys[0].Time;

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new([new CurveKey(startTime, startValue), new CurveKey(endTime, endValue)]);

    /// <summary>A flat curve: <paramref name="value"/> from <paramref name="startTime"/> to <paramref name="endTime"/>.</summary>
    public static AnimationCurve Constant(float startTime, float endTime, float value) =>
        new([new CurveKey(startTime, value, 0f, 0f), new CurveKey(endTime, value, 0f, 0f)]);

    /// <summary>Puts <paramref name="key"/> in place of the key at <paramref name="index"/>, keeping the keys in time order; the key's new index.</summary>
    public int MoveKey(int index, CurveKey key)
    {
        if (index < 0 || index >= keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value)) throw new ArgumentException("curve keys need finite times and values", nameof(key));
        var rest = keys.Where((_, i) => i != index).ToList();
        // Lands after keys of equal time, or at 0 when none is earlier. With keys at 0, 1 and 2,
        // moving the first to time 1 gives index 1.
        var at = rest.FindLastIndex(other => other.Time <= key.Time) + 1;
        rest.Insert(at, key);
        // A new array replaces the old one, so a list taken earlier from Keys still shows the
        // former keys.
        keys = [.. rest];
        return at;
    }

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        // Stops here when all keys share one time, because Wrap divides by the span.
        if (keys.Length == 1 || Span <= 0f) return keys[0].Value;
        var first = keys[0].Time;
        if (time < first) time = Wrap(time, PreWrap);
        else if (time > keys[^1].Time) time = Wrap(time, PostWrap);
        var index = LastKeyAtOrBefore(time);
        // A NaN time fails every comparison and ends here with the first value.
        if (index < 0) return keys[0].Value;
        if (index >= keys.Length - 1) return keys[^1].Value;
        return Between(keys[index], keys[index + 1], time);
    }

    private int LastKeyAtOrBefore(float time)
    {
        int low = 0, high = keys.Length - 1, found = -1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            // Equality moves on to the right, so of several keys at one time the last wins and the
            // curve steps there.
            if (keys[middle].Time <= time)
            {
                found = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return found;
    }

    private float Wrap(float time, CurveWrap wrap)
    {
        var first = keys[0].Time;
        var span = Span;
        // Negative before the first key; Floor rounds down, so looping still lands inside. With
        // first 1 and span 2, time 0.5 gives offset -0.5 and wraps to 2.5.
        var offset = time - first;
        return wrap switch
        {
            CurveWrap.Loop => first + (offset - MathF.Floor(offset / span) * span),
            CurveWrap.PingPong => first + PingPong(offset, span),
            _ => Math.Clamp(time, first, keys[^1].Time),
        };
    }

    private static float PingPong(float offset, float span)
    {
        // One cycle is there and back: with span 2, offset 3 mirrors to 1 and offset 5 also gives
        // 1.
        var cycle = offset - MathF.Floor(offset / (2f * span)) * 2f * span;
        return cycle <= span ? cycle : 2f * span - cycle;
    }

    private static float Between(CurveKey from, CurveKey to, float time)
    {
        var width = to.Time - from.Time;
        if (width <= 0f) return to.Value;
        var t = (time - from.Time) / width;
        if (!float.IsFinite(from.OutTangent) || !float.IsFinite(to.InTangent)) return from.Value + (to.Value - from.Value) * t;
        // Hermite weights; tangents are value per unit of time, hence the scaling by width. Flat
        // tangents from 0 to 10 give 1.5625 at t = 0.25.
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * from.Value + (t3 - 2f * t2 + t) * width * from.OutTangent
            + (-2f * t3 + 3f * t2) * to.Value + (t3 - t2) * width * to.InTangent;
    }
}
