using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.Animation;

public class CurveTests
{
    // Keys from time 1 to 3: 0 at 1, 10 at 3.
    private static AnimationCurve Ramp(CurveWrap pre, CurveWrap post) => new([new CurveKey(3, 10), new CurveKey(1, 0)], pre, post);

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
        var eased = new AnimationCurve([new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0)]);
        Assert.Equal(0.5f, eased.Evaluate(0.5f), 4);
        Assert.Equal(0.15625f, eased.Evaluate(0.25f), 4);
        Assert.Equal(0.25f, new AnimationCurve([new CurveKey(0, 0, 0, float.NaN), new CurveKey(1, 1, 0, 0)]).Evaluate(0.25f), 4);
        Assert.Equal(3f, new AnimationCurve([new CurveKey(2, 3)]).Evaluate(-7f));
        Assert.Equal(0f, new AnimationCurve([]).Evaluate(1f));
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new CurveKey(0, float.NaN)]));
    }
}
