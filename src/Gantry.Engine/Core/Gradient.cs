namespace Gantry.Engine.Core;

/// <summary>A colour key of a <see cref="Gradient"/>: the colour (its alpha unused) at a time of 0 to 1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha key of a <see cref="Gradient"/>: the alpha at a time of 0 to 1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// A colour over 0 to 1 from colour keys and alpha keys, each set in time order and held before
/// its first key and after its last, and straight from key to key between. No colour keys give
/// white, no alpha keys full alpha.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [];
    private GradientAlphaKey[] alphaKeys = [];

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    public void SetKeys(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey> alphas)
    {
        var orderedColors = colors.OrderBy(key => key.Time).ToArray();
        var orderedAlphas = alphas.OrderBy(key => key.Time).ToArray();
        if (orderedColors.Any(key => !float.IsFinite(key.Time)) || orderedAlphas.Any(key => !float.IsFinite(key.Time)))
            throw new ArgumentException("gradient keys need finite times");
        (colorKeys, alphaKeys) = (orderedColors, orderedAlphas);
    }

    public Color Evaluate(float time)
    {
        if (!float.IsFinite(time)) time = 0f;
        var rgb = colorKeys.Length == 0 ? Color.White : Between(colorKeys, time, key => key.Time, key => key.Color, Color.Lerp);
        var alpha = alphaKeys.Length == 0 ? 1f : Between(alphaKeys, time, key => key.Time, key => key.Alpha, (a, b, t) => a + (b - a) * t);
        return rgb with { A = alpha };
    }

    private T Between<TKey, T>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, T> valueOf, Func<T, T, float, T> lerp)
    {
        if (time <= timeOf(keys[0])) return valueOf(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            var (from, to) = (keys[i - 1], keys[i]);
            if (time > timeOf(to)) continue;
            var width = timeOf(to) - timeOf(from);
            return width <= 0f ? valueOf(to) : lerp(valueOf(from), valueOf(to), (time - timeOf(from)) / width);
        }
        return valueOf(keys[^1]);
    }
}
