/*
 * Checks the scalar and vector helpers: quadratic roots, floored modulo, weighted picks, signed
 * angles, a parabola and a line meeting a plane. Most tests are tables of inputs and hand-computed
 * answers, including the degenerate inputs for which a method reports failure. The weighted pick
 * is tested twice, with a fixed draw for exact span edges and with real random draws for the
 * proportions.
 */
using System.Numerics;
using Gantry.Util;

namespace Gantry.Tests.Util;

public sealed class MathUtilsTests
{
    /// <summary>
    /// For 2, -10, 12 the discriminant is 100 - 96 = 4, giving (10 + 2) / 4 = 3, then (10 - 2) / 4
    /// = 2. A zero discriminant gives one root, and a = 0 is solved as a linear equation.
    /// </summary>
    [Theory]
    [InlineData(1f, -2f, 1f, new[] { 1f })]
    [InlineData(1f, 0f, -1f, new[] { 1f, -1f })]
    [InlineData(2f, -10f, 12f, new[] { 3f, 2f })]
    [InlineData(0f, 2f, -4f, new[] { 2f })]
    [InlineData(0f, -0.5f, 0f, new[] { 0f })]
    public void Real_roots_are_found(float a, float b, float c, float[] expected)
    {
        Assert.True(MathUtils.GetQuadraticEquationRoot(a, b, c, out var roots));
        Assert.Equal(expected, roots!);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 1f)]
    public void Without_a_real_root_the_answer_is_false_and_no_roots(float a, float b, float c)
    {
        Assert.False(MathUtils.GetQuadraticEquationRoot(a, b, c, out var roots));
        Assert.Null(roots);
    }

    /// <summary>
    /// The result takes the sign of m: -1 mod 3 is 2, where the C# % operator gives -1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(4f, 3f, 1f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-3.5f, 3f, 2.5f)]
    public void Mod_is_floored(float x, float m, float expected) => Assert.Equal(expected, MathUtils.mod(x, m));

    /// <summary>
    /// Weights 1, 2, 3 span 0 to 1, 1 to 3 and 3 to 6, each including its start but not its end, so
    /// a draw of 1 picks index 1. Zero, negative and NaN weights are skipped. A draw equal to the
    /// total picks the last usable entry, and no usable entry gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 5f }, 0f, 2)]
    [InlineData(new[] { 0f, 0f, 5f }, 4.999f, 2)]
    [InlineData(new[] { 1f, 0f, 1f }, 1f, 2)]
    [InlineData(new[] { 1f, 2f, 3f }, 0f, 0)]
    [InlineData(new[] { 1f, 2f, 3f }, 0.999f, 0)]
    [InlineData(new[] { 1f, 2f, 3f }, 1f, 1)]
    [InlineData(new[] { 1f, 2f, 3f }, 5.999f, 2)]
    [InlineData(new[] { 2f, 0f }, 2f, 0)]
    [InlineData(new[] { -1f, 2f }, 0f, 1)]
    [InlineData(new[] { float.NaN, 2f }, 0f, 1)]
    [InlineData(new[] { 0f, 0f }, 0f, -1)]
    [InlineData(new float[0], 0f, -1)]
    public void The_draw_picks_the_entry_whose_span_it_falls_in_never_a_zero_weight(float[] weights, float draw, int expected) =>
        Assert.Equal(expected, MathUtils.GetRandomByWeight(weights, _ => draw));

    [Fact]
    public void Random_picks_follow_the_weights()
    {
        var counts = new int[4];
        for (var i = 0; i < 4000; i++)
        {
            counts[MathUtils.GetRandomByWeight([0f, 1f, 0f, 3f])]++;
        }

        // Counts cannot be negative, so a zero sum means neither zero weight was picked.
        Assert.Equal(0, counts[0] + counts[2]);
        // Weight 1 of 4 expects 1000 picks in 4000; the wide margin keeps chance from failing the
        // test.
        Assert.InRange(counts[1], 700, 1300);
        Assert.Equal(-1, MathUtils.GetRandomByWeight(null));
    }

    /// <summary>
    /// Turning from +X to +Y is -90, the opposite sign to the usual mathematical angle. A zero
    /// vector has no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, -90f)]
    [InlineData(1f, 0f, 0f, -1f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, 3f, 3f, -45f)]
    [InlineData(2f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    public void Vector2_angles_are_signed_clockwise_positive(float fromX, float fromY, float toX, float toY, float expected) =>
        Assert.Equal(expected, MathUtils.GetVector2Angle(new Vector2(fromX, fromY), new Vector2(toX, toY)), 3);

    [Fact]
    public void The_parabola_adds_half_the_gravity_over_time()
    {
        MathUtils.CalcParabolaPoint(new Vector3(1, 2, 3), new Vector3(1, 10, -1), -10, 2, out var x, out var y, out var z);
        // y = 2 + 10 * 2 + 0.5 * -10 * 2² = 2; x and z move at constant speed.
        Assert.Equal((3f, 2f, 1f), (x, y, z));
    }

    /// <summary>
    /// The line extends both ways, so a direction pointing away from the plane still meets it. A
    /// slope of 0.000001 already counts as parallel.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, true, 0f, 5f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, -3f, 0f, true, 0f, 5f, 0f)]
    [InlineData(2f, 5f, 0f, 1f, 1f, 0f, true, 7f, 5f, 0f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f, 0f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 0.000001f, 0f, false, 0f, 0f, 0f)]
    public void A_line_meets_a_plane_unless_parallel(
        float pointX, float pointY, float pointZ, float dirX, float dirY, float dirZ, bool meets, float x, float y, float z)
    {
        // The plane is y = 5 and its normal is passed with length 7, so the result may not depend
        // on a unit normal.
        var plane = new Vector3(0, 5, 0);
        Assert.Equal(meets, MathUtils.LinePlaneIntersection(
            plane, Vector3.UnitY * 7, new Vector3(pointX, pointY - 5, pointZ), new Vector3(dirX, dirY, dirZ), out var hit));
        Assert.Equal(new Vector3(x, y, z), hit);
    }
}
