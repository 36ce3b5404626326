using System.Collections.Concurrent;
using Gantry.Engine.Core;

namespace Gantry.Engine.Tween;

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1 for every curve).</summary>
public static class Easing
{
    /// <summary>The curve used where none is chosen (<see cref="Ease.Unset"/>) and for numbers that name none.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>How often the flash curves dip back to the start value on their way.</summary>
    public const int FlashCount = 2;

    private const float BackOvershoot = 1.70158f;

    // Scripts pass the same bad number every frame; one warning per number is enough.
    private static readonly ConcurrentDictionary<int, byte> reportedNumbers = new();
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The curve of a number from scripts or templates; an unknown number gives the default and, once a run, a warning.</summary>
    public static Ease FromNumber(int number)
    {
        if (number is >= 0 and <= (int)Ease.InOutFlash) return (Ease)number;
        if (reportedNumbers.TryAdd(number, 0)) EngineLog.Warning($"Ease number {number} names no curve; using {Default}");
        return Default;
    }

    /// <summary>The curve of a stored easing code; an unknown code gives the default and a warning.</summary>
    public static Ease FromCode(int code)
    {
        if (!Enum.IsDefined((EaseCode)code))
        {
            EngineLog.Warning($"Easing code {code} names no curve; using {Default}");
            return Default;
        }
        return Enum.Parse<Ease>(((EaseCode)code).ToString());
    }

    public static float Evaluate(Ease ease, float t) => CurveOf(ease)(t);

    /// <summary>The curve of an ease as a function, for callers that evaluate it every frame.</summary>
    public static Func<float, float> CurveOf(Ease ease) => (uint)ease < (uint)Curves.Length ? Curves[(int)ease] : Curves[(int)Default];

    private static readonly Func<float, float>[] Curves = Table(new Dictionary<Ease, Func<float, float>>
    {
        [Ease.Linear] = t => t,
        [Ease.InSine] = t => 1f - MathF.Cos(t * HalfPi),
        [Ease.OutSine] = t => MathF.Sin(t * HalfPi),
        [Ease.InOutSine] = t => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        [Ease.InQuad] = t => PowerIn(t, 2),
        [Ease.OutQuad] = t => PowerOut(t, 2),
        [Ease.InOutQuad] = t => PowerInOut(t, 2),
        [Ease.InCubic] = t => PowerIn(t, 3),
        [Ease.OutCubic] = t => PowerOut(t, 3),
        [Ease.InOutCubic] = t => PowerInOut(t, 3),
        [Ease.InQuart] = t => PowerIn(t, 4),
        [Ease.OutQuart] = t => PowerOut(t, 4),
        [Ease.InOutQuart] = t => PowerInOut(t, 4),
        [Ease.InQuint] = t => PowerIn(t, 5),
        [Ease.OutQuint] = t => PowerOut(t, 5),
        [Ease.InOutQuint] = t => PowerInOut(t, 5),
        [Ease.InExpo] = t => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        [Ease.OutExpo] = t => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        [Ease.InOutExpo] = t => t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
        [Ease.InCirc] = t => 1f - MathF.Sqrt(1f - t * t),
        [Ease.OutCirc] = t => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
        [Ease.InOutCirc] = t => t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
        [Ease.InElastic] = t => ElasticIn(t),
        [Ease.OutElastic] = t => ElasticOut(t),
        [Ease.InOutElastic] = t => ElasticInOut(t),
        [Ease.InBack] = t => BackIn(t, BackOvershoot),
        [Ease.OutBack] = t => 1f - BackIn(1f - t, BackOvershoot),
        [Ease.InOutBack] = t => t < 0.5f ? BackIn(2f * t, BackOvershoot * 1.525f) / 2f : 1f - BackIn(2f - 2f * t, BackOvershoot * 1.525f) / 2f,
        [Ease.InBounce] = t => 1f - BounceOut(1f - t),
        [Ease.OutBounce] = t => BounceOut(t),
        [Ease.InOutBounce] = t => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
        [Ease.Flash] = t => Flashing(t, t),
        [Ease.InFlash] = t => Flashing(PowerIn(t, 2), t),
        [Ease.OutFlash] = t => Flashing(PowerOut(t, 2), t),
        [Ease.InOutFlash] = t => Flashing(PowerInOut(t, 2), t),
    });

    /// <summary>The curves by number; <see cref="Ease.Unset"/> takes the default's.</summary>
    private static Func<float, float>[] Table(Dictionary<Ease, Func<float, float>> curves)
    {
        var table = new Func<float, float>[(int)Ease.InOutFlash + 1];
        foreach (var (ease, curve) in curves) table[(int)ease] = curve;
        table[(int)Ease.Unset] = curves[Default];
        return table;
    }

    private static float PowerIn(float t, int power) => MathF.Pow(t, power);

    private static float PowerOut(float t, int power) => 1f - MathF.Pow(1f - t, power);

    private static float PowerInOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(2f - 2f * t, power) / 2f;

    private static float ElasticIn(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f));

    private static float ElasticOut(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;

    private static float ElasticInOut(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var wave = MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f));
        return t < 0.5f ? -MathF.Pow(2f, 20f * t - 10f) * wave / 2f : MathF.Pow(2f, -20f * t + 10f) * wave / 2f + 1f;
    }

    private static float BackIn(float t, float overshoot) => (overshoot + 1f) * t * t * t - overshoot * t * t;

    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    // The curve's progress, dipping to the start value FlashCount times on the way.
    private static float Flashing(float progress, float t) => progress * MathF.Abs(MathF.Cos(MathF.PI * FlashCount * t));
}
