/*
 * Checks the engine's easing functions against formulas kept apart from them. Two tables pair
 * integers with curve names, one for Easing.FromNumber and one for Easing.FromCode. Each row
 * becomes a theory case that turns the integer into an Ease and hands it to AssertCurve, which
 * looks the name up in Formulas and compares values at the sample times. A name in either table
 * must therefore also be a key in Formulas, or the lookup throws. The last theory covers integers
 * that neither table holds.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Tween;

namespace Gantry.Engine.Tests.Tween;

public class EasingTests
{
    /// <summary>
    /// These samples reach all four arcs of BounceOut: 0.25 lies below 1/2.75 (0.364), 0.5 below
    /// 0.727, 0.75 below 0.909, and 1 falls in the last arc.
    /// </summary>
    private static readonly double[] Times = [0, 0.25, 0.5, 0.75, 1];

    // Closed forms of the curves, written out here in double precision.
    private static double Pow(double x, double p) => Math.Pow(x, p);

    /// <summary>
    /// Four parabolas that meet at height 1: at t = 1/2.75 the first gives 7.5625 / 7.5625 = 1 and
    /// the second 0.25 + 0.75 = 1. Each later branch shifts t to the centre of its own arc, so the
    /// tests must stay in ascending order. At t = 1 the last arc gives 0.015625 + 0.984375 = 1.
    /// </summary>
    private static double BounceOut(double t)
    {
        const double n = 7.5625, d = 2.75;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5 / d; return n * t * t + 0.75; }
        if (t < 2.5 / d) { t -= 2.25 / d; return n * t * t + 0.9375; }
        t -= 2.625 / d;
        return n * t * t + 0.984375;
    }

    /// <summary>
    /// The cosine factor is 1 at t = 0, 0.5 and 1, and 0 at 0.25 and 0.75. At the quarter points
    /// the product is 0 whatever the progress, so the sample at 0.5 is what tells InFlash (0.25)
    /// from OutFlash (0.75).
    /// </summary>
    private static double Flash(double progress, double t) => progress * Math.Abs(Math.Cos(Math.PI * 2 * t));

    /// <summary>
    /// Expo and Elastic entries treat the ends apart because the bare powers miss them: InExpo at 0
    /// would give 2^-10, about 0.00098, which is outside the tolerance of AssertCurve. Back curves
    /// leave the range 0 to 1 on the way: InBack at 0.25 is about -0.064.
    /// </summary>
    private static readonly Dictionary<string, Func<double, double>> Formulas = new()
    {
        ["Linear"] = t => t,
        ["InSine"] = t => 1 - Math.Cos(t * Math.PI / 2),
        ["OutSine"] = t => Math.Sin(t * Math.PI / 2),
        ["InOutSine"] = t => (1 - Math.Cos(Math.PI * t)) / 2,
        ["InQuad"] = t => t * t,
        ["OutQuad"] = t => 1 - (1 - t) * (1 - t),
        ["InOutQuad"] = t => t < 0.5 ? 2 * t * t : 1 - Pow(2 - 2 * t, 2) / 2,
        ["InCubic"] = t => t * t * t,
        ["OutCubic"] = t => 1 - Pow(1 - t, 3),
        ["InOutCubic"] = t => t < 0.5 ? 4 * Pow(t, 3) : 1 - Pow(2 - 2 * t, 3) / 2,
        ["InQuart"] = t => Pow(t, 4),
        ["OutQuart"] = t => 1 - Pow(1 - t, 4),
        ["InOutQuart"] = t => t < 0.5 ? 8 * Pow(t, 4) : 1 - Pow(2 - 2 * t, 4) / 2,
        ["InQuint"] = t => Pow(t, 5),
        ["OutQuint"] = t => 1 - Pow(1 - t, 5),
        ["InOutQuint"] = t => t < 0.5 ? 16 * Pow(t, 5) : 1 - Pow(2 - 2 * t, 5) / 2,
        ["InExpo"] = t => t == 0 ? 0 : Pow(2, 10 * t - 10),
        ["OutExpo"] = t => t == 1 ? 1 : 1 - Pow(2, -10 * t),
        ["InOutExpo"] = t => t == 0 ? 0 : t == 1 ? 1 : t < 0.5 ? Pow(2, 20 * t - 10) / 2 : (2 - Pow(2, -20 * t + 10)) / 2,
        ["InCirc"] = t => 1 - Math.Sqrt(1 - t * t),
        ["OutCirc"] = t => Math.Sqrt(1 - (t - 1) * (t - 1)),
        ["InOutCirc"] = t => t < 0.5 ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2 : (Math.Sqrt(1 - Pow(2 - 2 * t, 2)) + 1) / 2,
        ["InElastic"] = t => t is 0 or 1 ? t : -Pow(2, 10 * t - 10) * Math.Sin((10 * t - 10.75) * 2 * Math.PI / 3),
        ["OutElastic"] = t => t is 0 or 1 ? t : Pow(2, -10 * t) * Math.Sin((10 * t - 0.75) * 2 * Math.PI / 3) + 1,
        ["InOutElastic"] = t => t is 0 or 1 ? t : t < 0.5
            ? -Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * 2 * Math.PI / 4.5) / 2
            : Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * 2 * Math.PI / 4.5) / 2 + 1,
        ["InBack"] = t => 2.70158 * t * t * t - 1.70158 * t * t,
        ["OutBack"] = t => 1 + 2.70158 * Pow(t - 1, 3) + 1.70158 * Pow(t - 1, 2),
        ["InOutBack"] = t => t < 0.5
            ? Pow(2 * t, 2) * ((2.5949095 + 1) * 2 * t - 2.5949095) / 2
            : (Pow(2 * t - 2, 2) * ((2.5949095 + 1) * (2 * t - 2) + 2.5949095) + 2) / 2,
        ["InBounce"] = t => 1 - BounceOut(1 - t),
        ["OutBounce"] = BounceOut,
        ["InOutBounce"] = t => t < 0.5 ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2,
        ["Flash"] = t => Flash(t, t),
        ["InFlash"] = t => Flash(t * t, t),
        ["OutFlash"] = t => Flash(1 - (1 - t) * (1 - t), t),
        ["InOutFlash"] = t => Flash(t < 0.5 ? 2 * t * t : 1 - Pow(2 - 2 * t, 2) / 2, t),
    };

    /// <summary>
    /// Numbers 0 and 6 both stand for OutQuad, so a curve does not lead back to a single number.
    /// </summary>
    public static TheoryData<int, string> LibraryNumbers() => new()
    {
        { 0, "OutQuad" }, { 1, "Linear" },
        { 2, "InSine" }, { 3, "OutSine" }, { 4, "InOutSine" },
        { 5, "InQuad" }, { 6, "OutQuad" }, { 7, "InOutQuad" },
        { 8, "InCubic" }, { 9, "OutCubic" }, { 10, "InOutCubic" },
        { 11, "InQuart" }, { 12, "OutQuart" }, { 13, "InOutQuart" },
        { 14, "InQuint" }, { 15, "OutQuint" }, { 16, "InOutQuint" },
        { 17, "InExpo" }, { 18, "OutExpo" }, { 19, "InOutExpo" },
        { 20, "InCirc" }, { 21, "OutCirc" }, { 22, "InOutCirc" },
        { 23, "InElastic" }, { 24, "OutElastic" }, { 25, "InOutElastic" },
        { 26, "InBack" }, { 27, "OutBack" }, { 28, "InOutBack" },
        { 29, "InBounce" }, { 30, "OutBounce" }, { 31, "InOutBounce" },
        { 32, "Flash" }, { 33, "InFlash" }, { 34, "OutFlash" }, { 35, "InOutFlash" },
    };

    /// <summary>
    /// After Linear come the In, Out and InOut groups, each in alphabetical order, with no flash
    /// curves. The same integer means different curves in the two tables: 7 is InQuad here but
    /// InOutQuad as a library number, so the two lookups cannot be swapped.
    /// </summary>
    public static TheoryData<int, string> AssetCodes() => new()
    {
        { 0, "Linear" }, { 1, "InBack" }, { 2, "InBounce" }, { 3, "InCirc" }, { 4, "InCubic" }, { 5, "InElastic" },
        { 6, "InExpo" }, { 7, "InQuad" }, { 8, "InQuart" }, { 9, "InQuint" }, { 10, "InSine" },
        { 11, "OutBack" }, { 12, "OutBounce" }, { 13, "OutCirc" }, { 14, "OutCubic" }, { 15, "OutElastic" },
        { 16, "OutExpo" }, { 17, "OutQuad" }, { 18, "OutQuart" }, { 19, "OutQuint" }, { 20, "OutSine" },
        { 21, "InOutBack" }, { 22, "InOutBounce" }, { 23, "InOutCirc" }, { 24, "InOutCubic" }, { 25, "InOutElastic" },
        { 26, "InOutExpo" }, { 27, "InOutQuad" }, { 28, "InOutQuart" }, { 29, "InOutQuint" }, { 30, "InOutSine" },
    };

    [Theory]
    [MemberData(nameof(LibraryNumbers))]
    public void Every_library_number_follows_its_curve_and_runs_from_0_to_1(int number, string curve)
    {
        var ease = Easing.FromNumber(number);
        AssertCurve(ease, curve);
    }

    [Theory]
    [MemberData(nameof(AssetCodes))]
    public void Every_asset_code_names_the_curve_of_that_name(int code, string curve)
    {
        // The name is compared as well as the values, so renaming an Ease member breaks this
        // theory even when its curve is unchanged.
        var ease = Easing.FromCode(code);
        Assert.Equal(curve, ease.ToString());
        AssertCurve(ease, curve);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(36)]
    [InlineData(99)]
    public void An_unknown_number_or_code_gives_the_default_curve_with_one_warning(int number)
    {
        // Capturing the log lets the test count the warnings that the two lookups below write.
        using var log = EngineLog.Capture();
        Assert.Equal(Easing.Default, Easing.FromNumber(number));
        // Checked before FromCode runs, so the one matching warning must come from FromNumber, and
        // its text has to contain the rejected number.
        Assert.Single(log.Warnings, entry => entry.Message.Contains(number.ToString(), StringComparison.Ordinal));
        // Adding 100 gives 99, 136 and 199, all beyond the last asset code, 30.
        Assert.Equal(Easing.Default, Easing.FromCode(number + 100));
        Assert.Equal(2, log.Warnings.Count());
    }

    private static void AssertCurve(Ease ease, string curve)
    {
        foreach (var t in Times)
        {
            // The engine takes and returns float while the formulas use double, hence a tolerance
            // of 1e-4 and not equality.
            var actual = Easing.Evaluate(ease, (float)t);
            Assert.True(Math.Abs(actual - Formulas[curve](t)) < 1e-4, $"{curve} at {t}: {actual}, expected {Formulas[curve](t)}");
        }
        // The ends are held to five decimals, tighter than the samples, because a tween relies on
        // them to start and land on its exact values.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }
}
