using System.Numerics;

namespace Gantry.Engine.UI;

/// <summary>Where a ray from a point inside (or on the edge of) the unit square leaves it.</summary>
internal static class RectBoundary
{
    public static Vector2 Hit(Vector2 from, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var distance = float.MaxValue;
        if (direction.X > 1e-6f) distance = Math.Min(distance, (1 - from.X) / direction.X);
        if (direction.X < -1e-6f) distance = Math.Min(distance, -from.X / direction.X);
        if (direction.Y > 1e-6f) distance = Math.Min(distance, (1 - from.Y) / direction.Y);
        if (direction.Y < -1e-6f) distance = Math.Min(distance, -from.Y / direction.Y);
        var hit = from + direction * Math.Max(0, distance);
        return Vector2.Clamp(hit, Vector2.Zero, Vector2.One);
    }
}
