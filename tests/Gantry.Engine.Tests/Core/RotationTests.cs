/*
 * Tests the rotation helpers, Euler angles to quaternion and back and look rotations, along with
 * SmoothDamp and DeltaAngle. Rotations are mostly judged by what they do to a vector, because
 * different angles or quaternions can stand for the same turn. Vector results are compared through
 * AssertClose, which allows for float rounding.
 */
using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.Core;

public class RotationTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Traced for the last row: the Z turn takes +Y to -X, the X turn leaves -X alone, and the Y
    /// turn takes it to +Z. Another order of turns would give another result.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> RotatedForward => new()
    {
        // Euler degrees, vector, expected result (left-handed, Y up, Z forward).
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        // Z first (+X to +Y), then X (+Y to +Z), then Y (+Z to +X).
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        { new(90, 90, 90), Vector3.UnitY, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(RotatedForward))]
    public void Euler_angles_turn_vectors_the_engine_way(Vector3 euler, Vector3 vector, Vector3 expected) =>
        AssertClose(expected, Vector3.Transform(vector, Rotations.Euler(euler)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(80, 350, 5)]
    [InlineData(0, 540, 0)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 45, 0)]
    public void Euler_angles_read_back_in_0_to_360_and_rebuild_the_same_rotation(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(rotation);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // The rotations are compared, not the angles: 540 comes back as 180, and at an X of 90 or
        // 270 the Y and Z turns share an axis, so many angle pairs give the same rotation.
        Assert.True(Rotations.Angle(rotation, Rotations.Euler(back)) < 0.05f, $"{back} does not rebuild {new Vector3(x, y, z)}");
    }

    [Fact]
    public void Negative_angles_read_back_wrapped() =>
        AssertClose(new Vector3(350, 340, 330), Rotations.ToEuler(Rotations.Euler(-10, -20, -30)), 1e-2f);

    /// <summary>
    /// Yaw runs from +Z towards +X, so (-1, 0, 1) lies at -45, read back as 315. The directions are
    /// all level, which is why up can stay exactly +Y.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(-1, 0, 1, 315)]
    [InlineData(0, 0, -1, 180)]
    public void Look_rotation_faces_the_direction_with_up_kept(float dx, float dy, float dz, float expectedYaw)
    {
        var direction = new Vector3(dx, dy, dz);
        var rotation = Rotations.LookRotation(direction);
        AssertClose(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, rotation));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation));
        Assert.Equal(expectedYaw, Rotations.ToEuler(rotation).Y, 2);
    }

    [Fact]
    public void LookRotation_copes_with_degenerate_input()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        // Looking along the up axis leaves the roll open, so only the forward direction is
        // checked.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(Vector3.UnitY)));
    }

    [Fact]
    public void SmoothDamp_approaches_without_overshoot_and_respects_the_speed_limit()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = 0f;
        for (var i = 0; i < 200; i++)
        {
            // The velocity is carried by reference from one step to the next, so it must live
            // outside the loop.
            value = EngineMath.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f, maxSpeed: 20f);
            // The previous value as lower bound also catches any step backwards.
            Assert.InRange(value, previous, 10f);
            // At 20 units a second, a step of 1/60 second may move about 0.333; the rest allows
            // for rounding.
            Assert.True(value - previous <= 20f / 60f + 1e-4f);
            previous = value;
        }
        Assert.Equal(10f, value, 2);
    }

    /// <summary>
    /// From 10 to 350 is 340, which wraps to -20. A half turn could go either way and must come out
    /// as +180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(720, 90, 90)]
    public void Delta_angle_is_the_shortest_way(float from, float to, float expected) =>
        Assert.Equal(expected, EngineMath.DeltaAngle(from, to), 3);

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
