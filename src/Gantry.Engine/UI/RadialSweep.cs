using System.Numerics;

namespace Gantry.Engine.UI;

/// <summary>
/// A radial fill in the unit square: its centre, the direction it starts from (degrees,
/// counter-clockwise from +x, y up), the full sweep and its turning direction (+1 counter-clockwise).
/// </summary>
internal readonly record struct RadialSweep(Vector2 Center, float StartDegrees, float Degrees, int Direction)
{
    public static RadialSweep For(FillMethod method, int origin, bool clockwise)
    {
        var direction = clockwise ? -1 : 1;
        origin = ((origin % 4) + 4) % 4;
        return method switch
        {
            // Corner centres; the quarter opens towards the square's middle.
            FillMethod.Radial90 => Around(Radial90Corners[origin], Radial90Opening[origin], 90, direction),
            FillMethod.Radial180 => Around(Radial180Sides[origin], Radial180Opening[origin], 180, direction),
            _ => new RadialSweep(new Vector2(0.5f, 0.5f), Radial360Starts[origin], 360, direction),
        };
    }

    /// <summary>How far, in the sweep's direction, a point of the square lies past the start (0..360).</summary>
    public float AngleAlong(Vector2 point)
    {
        var offset = point - Center;
        var degrees = MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI;
        var along = (degrees - StartDegrees) * Direction;
        return ((along % 360f) + 360f) % 360f;
    }

    private static readonly Vector2[] Radial90Corners = [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX];
    private static readonly float[] Radial90Opening = [45, -45, -135, 135];
    private static readonly Vector2[] Radial180Sides = [new(0.5f, 0), new(0, 0.5f), new(0.5f, 1), new(1, 0.5f)];
    private static readonly float[] Radial180Opening = [90, 0, -90, 180];
    private static readonly float[] Radial360Starts = [-90, 0, 90, 180];

    // A partial sweep starts half a sweep before its opening: clockwise from the counter-clockwise edge and back.
    private static RadialSweep Around(Vector2 center, float opening, float degrees, int direction) =>
        new(center, opening - direction * degrees / 2, degrees, direction);
}
