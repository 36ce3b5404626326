using System.Numerics;

namespace Gantry.Engine.UI.Widgets;

/// <summary>Reads and writes one axis of a 2D value (0 horizontal, 1 vertical), for code that treats both axes alike.</summary>
public static class Axes
{
    public static float Get(Vector2 value, int axis) => axis == 0 ? value.X : value.Y;

    public static Vector2 With(Vector2 value, int axis, float component) => axis == 0 ? value with { X = component } : value with { Y = component };
}
