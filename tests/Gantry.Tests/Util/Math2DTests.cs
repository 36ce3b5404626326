/*
 * Checks the plane geometry helpers with figures whose answers can be worked out by hand. Each
 * intersection test looks at both the returned flag and the out value, since a miss must also
 * leave a defined result: a zero vector, null or an empty list, depending on the method. Results
 * that involve rounding go through AssertNear, which compares point by point in order.
 */
using System.Numerics;
using static Gantry.Util.MathUtils;

namespace Gantry.Tests.Util;

public sealed class Math2DTests
{
    [Fact]
    public void Rotate_turns_counter_clockwise_for_positive_angles()
    {
        AssertNear([new Vector2(0, 1)], [Math2D.Rotate(new Vector2(1, 0), MathF.PI / 2)]);
        AssertNear([new Vector2(1, -1)], [Math2D.Rotate(new Vector2(1, 1), -MathF.PI / 2)]);
    }

    /// <summary>
    /// The diagonals of a 2 x 2 square cross at (1, 1). The second pair only touches at the end (1,
    /// 0), and the third misses by 0.01. The fourth pair overlaps on one line and still counts as
    /// parallel, so it does not meet.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 1f, 5f, true, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 1.01f, -1f, 1.01f, 1f, false, 0f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, false, 0f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, 2f, 1f, false, 0f, 0f)]
    public void Segments_meet_ends_included_and_parallel_ones_never(
        float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, bool meets, float x, float y)
    {
        Assert.Equal(meets, Math2D.LineSegmentsIntersection(
            new(x1, y1), new(x2, y2), new(x3, y3), new(x4, y4), out var hit));
        // Also checked on a miss, where the point must be zero.
        Assert.Equal(new Vector2(x, y), hit);
    }

    [Fact]
    public void Lines_meet_beyond_their_points_unless_parallel()
    {
        // y = x and y = 4 - x meet at (2, 2), outside both pairs of given points.
        Assert.True(Math2D.LinesIntersection(new(0, 0), new(1, 1), new(4, 0), new(5, -1), out var hit));
        Assert.Equal(new Vector2(2, 2), hit);
        Assert.False(Math2D.LinesIntersection(new(0, 0), new(1, 1), new(0, 1), new(1, 2), out hit));
        Assert.Equal(Vector2.Zero, hit);
        // Here each line is given as a, b, c with a*x + b*y = c: x = 3 and y = -2.
        Assert.True(Math2D.LinesIntersection(1, 0, 3, 0, 1, -2, out hit));
        Assert.Equal(new Vector2(3, -2), hit);
    }

    /// <summary>
    /// In the last case both line points are (1, 1), so there is no line. The foot is then the
    /// origin and the distance 5, the length of (3, 4).
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 0f, 0f, 4f, 0f, 2f, 0f, 3f)]
    [InlineData(0f, 2f, 0f, 0f, 1f, 1f, 1f, 1f, 1.41421f)]
    [InlineData(3f, 4f, 1f, 1f, 1f, 1f, 0f, 0f, 5f)]
    public void The_projection_is_the_foot_of_the_perpendicular(
        float px, float py, float x1, float y1, float x2, float y2, float footX, float footY, float distance)
    {
        AssertNear([new Vector2(footX, footY)], [Math2D.PointLineProjection(new(px, py), new(x1, y1), new(x2, y2), out var actual)]);
        Assert.Equal(distance, actual, 4);
    }

    [Fact]
    public void A_line_touching_a_circle_meets_it_once_and_one_crossing_twice()
    {
        Assert.True(Math2D.lineCircleIntersection(new(-1, 1), new(1, 1), Vector2.Zero, 1, out var touching));
        Assert.Equal([new Vector2(0, 1)], touching!);

        Assert.True(Math2D.lineCircleIntersection(new(-3, 0), new(-2, 0), Vector2.Zero, 2, out var crossing));
        // The point further along the line's direction comes first.
        AssertNear([new(2, 0), new(-2, 0)], crossing!);

        Assert.False(Math2D.lineCircleIntersection(new(-1, 3), new(1, 3), Vector2.Zero, 2, out var passing));
        // A miss gives null here, whereas the ray version gives an empty list.
        Assert.Null(passing);
    }

    [Fact]
    public void A_ray_keeps_only_the_points_ahead_of_it()
    {
        // Starting at the centre, the line meets the circle at (0, 2) and (0, -2), but the second
        // lies behind the ray.
        Assert.True(Math2D.RayCircleIntersection(Vector2.Zero, new(0, 1), Vector2.Zero, 2, out var fromInside));
        AssertNear([new(0, 2)], fromInside);

        Assert.True(Math2D.RayCircleIntersection(new(-5, 0), new(1, 0), Vector2.Zero, 2, out var towards));
        AssertNear([new(2, 0), new(-2, 0)], towards);

        Assert.False(Math2D.RayCircleIntersection(new(-5, 0), new(-1, 0), Vector2.Zero, 2, out var away));
        Assert.Empty(away);
        Assert.False(Math2D.RayCircleIntersection(new(-5, 5), new(1, 0), Vector2.Zero, 2, out var passing));
        Assert.Empty(passing);
    }

    /// <summary>
    /// Distance, both radii and the shared points. For 2, 2, 2 the points lie at x = 1 and y = ±√(4
    /// - 1). Then come circles too far apart, one inside the other, and two identical ones, which
    /// share every point yet report none.
    /// </summary>
    public static TheoryData<float, float, float, Vector2[]> CirclePairs() => new()
    {
        { 3f, 1f, 2f, [new(1, 0)] },
        { 2f, 2f, 2f, [new(1, -1.7320508f), new(1, 1.7320508f)] },
        { 5f, 1f, 2f, [] },
        { 0.5f, 3f, 1f, [] },
        { 0f, 2f, 2f, [] },
    };

    [Theory]
    [MemberData(nameof(CirclePairs))]
    public void Circles_touching_from_outside_meet_once_and_crossing_ones_twice(
        float distance, float radius1, float radius2, Vector2[] expected)
    {
        Assert.Equal(expected.Length > 0, Math2D.CircleCircleIntersection(Vector2.Zero, radius1, new(distance, 0), radius2, out var points));
        AssertNear(expected, points);
    }

    /// <summary>
    /// Order matters: point i is compared with point i, within 0.0001.
    /// </summary>
    private static void AssertNear(IReadOnlyList<Vector2> expected, IReadOnlyList<Vector2> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
