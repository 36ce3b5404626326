using System.Numerics;

namespace Gantry.Engine.Core;

/// <summary>An axis-aligned box given by its minimum and maximum corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) / 2;

    public Vector3 Size => Max - Min;

    /// <summary>The smallest box holding every point; a zero box at the origin when there are none.</summary>
    public static Bounds Enclosing(IEnumerable<Vector3> points)
    {
        Vector3? min = null, max = null;
        foreach (var point in points)
        {
            min = min is { } low ? Vector3.Min(low, point) : point;
            max = max is { } high ? Vector3.Max(high, point) : point;
        }
        return new Bounds(min ?? Vector3.Zero, max ?? Vector3.Zero);
    }

    /// <summary>The box holding this box's corners moved by <paramref name="matrix"/>.</summary>
    public Bounds Transformed(Matrix4x4 matrix)
    {
        var (min, max) = (Min, Max);
        return Enclosing(Enumerable.Range(0, 8).Select(i =>
            Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), matrix)));
    }
}
