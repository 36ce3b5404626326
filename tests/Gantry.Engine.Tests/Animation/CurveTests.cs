/*
 * Checks the values AnimationCurve and Gradient give at, between and outside their keys, including
 * wrap modes, tangents, moved keys and wrap names read from JSON. The tests build small curves
 * whose results can be worked out by hand and compare them, mostly to four decimals. They share no
 * mutable state and need no engine host.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Tests.Animation;

public class CurveTests
{
    // Keys from time 1 to 3: 0 at 1, 10 at 3.
    private static AnimationCurve Ramp(CurveWrap pre, CurveWrap post) => new([new CurveKey(3, 10), new CurveKey(1, 0)], pre, post);

    /// <summary>
    /// The keys span 2 s and are passed in reverse order, so sorting is covered too. Loop at 0.5
    /// lies 0.5 before the start and wraps to 2.5, giving 7.5. PingPong at 4.5 is 1.5 past the end
    /// and mirrors to 1.5, giving 2.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Clamp, 2f, 5f)]
    [InlineData(CurveWrap.Clamp, 0f, 0f)]
    [InlineData(CurveWrap.Clamp, 4f, 10f)]
    [InlineData(CurveWrap.Loop, 4f, 5f)]
    [InlineData(CurveWrap.Loop, 0.5f, 7.5f)]
    [InlineData(CurveWrap.PingPong, 4f, 5f)]
    [InlineData(CurveWrap.PingPong, 4.5f, 2.5f)]
    [InlineData(CurveWrap.PingPong, 0.5f, 2.5f)]
    [InlineData(CurveWrap.PingPong, 6.5f, 7.5f)]
    public void A_curve_continues_before_and_after_its_keys_by_its_wrap_modes(CurveWrap wrap, float time, float expected)
    {
        Assert.Equal(expected, Ramp(wrap, wrap).Evaluate(time), 4);
    }

    [Fact]
    public void Tangents_make_a_smooth_segment_and_single_or_no_keys_give_constants()
    {
        // Zero tangents at both ends give 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
        var eased = new AnimationCurve([new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0)]);
        Assert.Equal(0.5f, eased.Evaluate(0.5f), 4);
        Assert.Equal(0.15625f, eased.Evaluate(0.25f), 4);
        // A NaN tangent at one end makes the whole segment straight, even though the other end has
        // 0. As a key value, NaN is refused below.
        Assert.Equal(0.25f, new AnimationCurve([new CurveKey(0, 0, 0, float.NaN), new CurveKey(1, 1, 0, 0)]).Evaluate(0.25f), 4);
        Assert.Equal(3f, new AnimationCurve([new CurveKey(2, 3)]).Evaluate(-7f));
        Assert.Equal(0f, new AnimationCurve([]).Evaluate(1f));
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new CurveKey(0, float.NaN)]));
    }

    /// <summary>
    /// Both "once" and "clampForever" hold the end value when used as a curve's wrap.
    /// </summary>
    [Theory]
    [InlineData("once", -1f, 0f)]
    [InlineData("clampForever", 5f, 10f)]
    [InlineData("loop", 4f, 5f)]
    [InlineData("pingPong", 4.5f, 2.5f)]
    public void Stored_wrap_names_continue_the_curve_outside_its_keys(string wrap, float time, float expected)
    {
        using var stored = System.Text.Json.JsonDocument.Parse($$"""{"keys": [[1, 0], [3, 10]], "preWrap": "{{wrap}}", "postWrap": "{{wrap}}"}""");
        Assert.Equal(expected, CurveJson.Read(stored.RootElement, onlyCurveMembers: true)!.Evaluate(time), 4);
    }

    [Fact]
    public void A_moved_key_keeps_the_keys_in_time_order_and_a_constant_curve_is_flat()
    {
        var curve = new AnimationCurve([new CurveKey(0, 0), new CurveKey(1, 10), new CurveKey(2, 20)]);
        // Moving the key from time 0 to 4 puts it last, and the returned number is its new index.
        Assert.Equal(2, curve.MoveKey(0, new CurveKey(4, 40)));
        Assert.Equal([1f, 2f, 4f], curve.Keys.Select(key => key.Time));
        // Halfway between 20 at time 2 and 40 at time 4.
        Assert.Equal(30f, curve.Evaluate(3f), 4);
        Assert.Throws<ArgumentException>(() => curve.MoveKey(1, new CurveKey(float.NaN, 0)));

        var flat = AnimationCurve.Constant(0, 2, 7);
        Assert.Equal([7f, 7f, 7f], new[] { -1f, 1f, 3f }.Select(flat.Evaluate));
    }

    /// <summary>
    /// Colour runs from red at 0 to blue at 0.5, alpha from 0 to 1 over the same span. At 0.25 both
    /// are half blended, and outside the span the end keys hold.
    /// </summary>
    public static TheoryData<float, Color> GradientPoints => new()
    {
        { -0.5f, new Color(1, 0, 0, 0) },
        { 0f, new Color(1, 0, 0, 0) },
        { 0.25f, new Color(0.5f, 0, 0.5f, 0.5f) },
        { 0.5f, new Color(0, 0, 1, 1) },
        { 0.75f, new Color(0, 0, 1, 1) },
        { 2f, new Color(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(GradientPoints))]
    public void A_gradient_holds_its_end_keys_and_blends_colour_and_alpha_between_keys(float time, Color expected)
    {
        var gradient = new Gradient();
        // Colour keys are given latest first, so the gradient has to order them itself.
        gradient.SetKeys([new GradientColorKey(new Color(0, 0, 1), 0.5f), new GradientColorKey(new Color(1, 0, 0), 0f)], [new GradientAlphaKey(0, 0), new GradientAlphaKey(1, 0.5f)]);
        var found = gradient.Evaluate(time);
        // Green is 0 in all the keys, so it is not compared.
        Assert.Equal(expected.R, found.R, 4);
        Assert.Equal(expected.B, found.B, 4);
        Assert.Equal(expected.A, found.A, 4);
    }
}
