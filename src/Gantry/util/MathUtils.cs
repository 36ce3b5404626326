using System.Numerics;

namespace Gantry.Util;

/// <summary>Small single-precision numeric routines.</summary>
public static partial class MathUtils
{
    private const float NormalizeThreshold = 1e-5f;
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>
    /// Real roots of a·x² + b·x + c = 0: two, or one when they coincide. With a = 0 the equation
    /// is linear and has the one root −c/b; false, with null roots, when there is none to give.
    /// </summary>
    public static bool GetQuadraticEquationRoot(float a, float b, float c, out float[]? roots)
    {
        if (a == 0)
        {
            return GetLinearEquationRoot(b, c, out roots);
        }

        var discriminant = b * b - 4 * a * c;
        if (!(discriminant >= 0))
        {
            roots = null;
            return false;
        }

        var sqrtDiscriminant = MathF.Sqrt(discriminant);
        var first = (sqrtDiscriminant - b) / (2 * a);
        roots = discriminant == 0 ? [first] : [first, (-b - sqrtDiscriminant) / (2 * a)];
        return true;
    }

    /// <summary>Floored modulo: the result lies in [0, m) for a positive m.</summary>
    public static float mod(float x, float m) => ((x % m) + m) % m;

    /// <summary>
    /// An index drawn with probability proportional to its weight; entries whose weight is not
    /// positive are never picked. -1 for an empty pool or one without a positive weight.
    /// </summary>
    public static int GetRandomByWeight(IReadOnlyList<float>? pool) =>
        GetRandomByWeight(pool, total => Random.Shared.NextSingle() * total);

    /// <summary>As above, with drawUpTo(total) giving a number in [0, total).</summary>
    internal static int GetRandomByWeight(IReadOnlyList<float>? pool, Func<float, float> drawUpTo)
    {
        if (pool is null || pool.Count == 0)
        {
            return -1;
        }

        var runningSums = new float[pool.Count];
        var total = 0f;
        for (var i = 0; i < pool.Count; i++)
        {
            total += pool[i] > 0 ? pool[i] : 0;
            runningSums[i] = total;
        }

        if (!(total > 0))
        {
            return -1;
        }

        // The smallest i with draw < S[i] always has a positive weight: a zero weight repeats the
        // previous sum, which the draw would already be below.
        var draw = drawUpTo(total);
        int low = 0, high = runningSums.Length - 1, picked = -1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            if (draw < runningSums[middle])
            {
                picked = middle;
                high = middle - 1;
            }
            else
            {
                low = middle + 1;
            }
        }

        return picked >= 0 ? picked : LastPositiveIndex(pool);
    }

    /// <summary>
    /// Angle in degrees from one 2D vector to another: positive for a clockwise turn, negative for a
    /// counter-clockwise one, 180 for opposite vectors, 0 when either is (nearly) zero.
    /// </summary>
    public static float GetVector2Angle(Vector2 from, Vector2 to)
    {
        var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0;
        }

        var angle = (float)Math.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * DegreesPerRadian;
        return Cross(from, to) > 0 ? -angle : angle;
    }

    /// <summary>The point of a throw after passedTime; a downward pull is a negative gravity.</summary>
    public static void CalcParabolaPoint(
        Vector3 startPos, Vector3 speeds, float gravity, float passedTime, out float x, out float y, out float z)
    {
        x = startPos.X + speeds.X * passedTime;
        z = startPos.Z + speeds.Z * passedTime;
        y = startPos.Y + (speeds.Y + gravity * 0.5f * passedTime) * passedTime;
    }

    /// <summary>Where the line (both ways from its point) meets the plane; false when they are parallel.</summary>
    public static bool LinePlaneIntersection(
        Vector3 planePoint, Vector3 planeNormal, Vector3 linePoint, Vector3 lineDirection, out Vector3 intersection)
    {
        intersection = Vector3.Zero;
        var normal = NormalizeOrZero(planeNormal);
        var direction = NormalizeOrZero(lineDirection);
        var alignment = Vector3.Dot(normal, direction);
        if (alignment == 0)
        {
            return false;
        }

        var distance = (Vector3.Dot(planePoint, normal) - Vector3.Dot(linePoint, normal)) / alignment;
        intersection = linePoint + direction * distance;
        return true;
    }

    internal static Vector2 NormalizeOrZero(Vector2 v)
    {
        var length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector2.Zero;
    }

    internal static Vector3 NormalizeOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector3.Zero;
    }

    internal static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool GetLinearEquationRoot(float b, float c, out float[]? roots)
    {
        var root = -c / b;
        roots = float.IsFinite(root) ? [root] : null;
        return roots is not null;
    }

    private static int LastPositiveIndex(IReadOnlyList<float> pool)
    {
        var index = pool.Count - 1;
        while (!(pool[index] > 0))
        {
            index--;
        }

        return index;
    }
}
