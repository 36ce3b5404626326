/*
 * Tests EngineMath.RotateTowards, which turns and stretches a vector by limited steps, and Slerp,
 * which does so by a share of the way. Results are judged by angle and length instead of by exact
 * vectors. Zero vectors, which have no direction, get tests of their own.
 */
using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.Core;

public class VectorTurnTests
{
    /// <summary>
    /// The vectors of the two negative rows start 45 degrees apart: turning away by 90 leaves 135,
    /// and turning away by 360 stops at 180.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, float, float> Turns => new()
    {
        // current, target, max radians, max magnitude, expected angle to the target (degrees), expected length
        { new(0, 0, 1), new(1, 0, 0), MathF.PI / 4, 0, 45, 1 },
        { new(0, 0, 1), new(1, 0, 0), MathF.PI, 0, 0, 1 }, // never past the target
        { new(0, 0, 2), new(0, 0, 5), 1, 1, 0, 3 }, // same direction: only the length moves
        { new(0, 0, 2), new(3, 0, 0), MathF.PI / 2, 5, 0, 3 }, // the length stops at the target's
        { new(0, 0, 1), new(0, 0, -1), MathF.PI / 2, 0, 90, 1 }, // opposite: turns about some right angle
        { new(0, 0, 1), new(1, 0, 1), -MathF.PI / 2, 0, 135, 1 }, // a negative step turns away
        { new(0, 0, 1), new(1, 0, 1), -MathF.PI * 2, 0, 180, 1 }, // ... at most to the opposite
        { new(0, 0, 4), new(0, 0, 1), 0, 1, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void RotateTowards_turns_by_at_most_its_angle_and_moves_the_length_by_at_most_its_step(
        Vector3 current, Vector3 target, float maxRadians, float maxMagnitude, float angleLeft, float length)
    {
        var turned = EngineMath.RotateTowards(current, target, maxRadians, maxMagnitude);

        // Measuring the angle left to the target keeps the opposite case independent of the axis
        // chosen for the turn.
        Assert.Equal(angleLeft, Degrees(turned, target), 2);
        Assert.Equal(length, turned.Length(), 4);
    }

    [Fact]
    public void RotateTowards_from_or_to_a_zero_vector_moves_straight()
    {
        // With no direction to turn from or to, the vector moves along the line by the length step
        // of 1: from 0 up to 1 here, and from 2 down to 1 below.
        Assert.Equal(new Vector3(0, 0, 1), EngineMath.RotateTowards(Vector3.Zero, new Vector3(0, 0, 3), 1, 1));
        Assert.Equal(new Vector3(0, 0, 1), EngineMath.RotateTowards(new Vector3(0, 0, 2), Vector3.Zero, 1, 1));
    }

    /// <summary>
    /// The full turn is 90 degrees and the length goes from 1 to 3, so t = 0.5 gives 45 degrees and
    /// length 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 45f, 2f)]
    [InlineData(1f, 90f, 3f)]
    [InlineData(2f, 90f, 3f)] // t is clamped
    [InlineData(-1f, 0f, 1f)]
    public void Slerp_turns_the_direction_by_the_share_of_the_angle_and_the_length_straight(float t, float degreesFromStart, float length)
    {
        var from = new Vector3(0, 0, 1);
        var result = EngineMath.Slerp(from, new Vector3(3, 0, 0), t);

        Assert.Equal(degreesFromStart, Degrees(from, result), 2);
        Assert.Equal(length, result.Length(), 4);
        // Both inputs lie in the XZ plane, and the turn must not leave it.
        Assert.Equal(0f, result.Y, 5);
    }

    [Fact]
    public void Slerp_with_a_zero_vector_interpolates_straight()
    {
        Assert.Equal(new Vector3(0, 0, 1), EngineMath.Slerp(Vector3.Zero, new Vector3(0, 0, 2), 0.5f));
    }

    /// <summary>
    /// Rounding can push the dot product of unit vectors just past 1, where Acos gives NaN, hence
    /// the clamp. Neither vector may be zero, as normalizing it gives NaN.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * EngineMath.Rad2Deg;
}
