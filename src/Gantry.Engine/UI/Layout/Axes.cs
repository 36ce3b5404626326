using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>Reads and writes one axis of a 2D value, so layout code is written once for both axes.</summary>
internal static class Axes
{
    public static float Get(this Vector2 value, RectAxis axis) => axis == RectAxis.Horizontal ? value.X : value.Y;

    public static Vector2 With(this Vector2 value, RectAxis axis, float component) =>
        axis == RectAxis.Horizontal ? value with { X = component } : value with { Y = component };

    public static float Get(this Vector3 value, RectAxis axis) => axis == RectAxis.Horizontal ? value.X : value.Y;
}
