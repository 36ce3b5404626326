using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>
/// Conversions between screen points and rect transforms. The camera is the one that draws the
/// rect's canvas; pass null for the screen overlay, whose world space is screen pixels.
/// </summary>
public static class RectScreenMath
{
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera is null ? new Vector2(world.X, world.Y) : ToVector2(camera.WorldToScreenPoint(world));

    /// <summary>Where the line of sight through a screen point meets the rect's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        var (origin, direction) = camera is null
            ? (new Vector3(screen, 0), Vector3.UnitZ)
            : (camera.ScreenPointToRay(screen).Origin, camera.ScreenPointToRay(screen).Direction);
        var normal = rect.Forward;
        var facing = Vector3.Dot(direction, normal);
        world = default;
        if (MathF.Abs(facing) < 1e-6f) return false;
        var distance = Vector3.Dot(rect.Position - origin, normal) / facing;
        // The overlay has no eye point: its line of sight runs both ways along z.
        if (camera is not null && distance < 0) return false;
        world = origin + direction * distance;
        return true;
    }

    /// <summary>A screen point in the rect's own space (the pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world)) return false;
        local = ToVector2(rect.InverseTransformPoint(world));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.Rect.ContainsInclusive(local);

    private static Vector2 ToVector2(Vector3 value) => new(value.X, value.Y);

    private static bool ContainsInclusive(this Gantry.Engine.Core.Rect rect, Vector2 point) =>
        point.X >= rect.XMin && point.X <= rect.XMax && point.Y >= rect.YMin && point.Y <= rect.YMax;
}
