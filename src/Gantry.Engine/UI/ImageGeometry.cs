using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.UI;

/// <summary>
/// Builds the meshes of images inside a rect. UV rects are (min u, min v, max u, max v), v up;
/// positions map linearly onto them, so clipping a position clips its UV the same way.
/// </summary>
public static class ImageGeometry
{
    public static void Simple(UIMesh mesh, Rect rect, Vector4 uv, Color color) =>
        mesh.AddQuad(rect.Min, rect.Max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color);

    /// <summary>
    /// Nine-slice: the corners keep their size, the edges stretch along one axis, the centre along
    /// both. <paramref name="border"/> is in rect units (left, bottom, right, top); when opposite
    /// borders are together larger than the rect they shrink in proportion so that they meet.
    /// </summary>
    public static void Sliced(UIMesh mesh, Rect rect, Vector4 outerUv, Vector4 innerUv, Vector4 border, Color color, bool fillCenter = true)
    {
        border = FitBorder(border, rect.Size);
        float[] xs = [rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax];
        float[] us = [outerUv.X, innerUv.X, innerUv.Z, outerUv.Z];
        float[] vs = [outerUv.Y, innerUv.Y, innerUv.W, outerUv.W];
        for (var column = 0; column < 3; column++)
        for (var row = 0; row < 3; row++)
        {
            if (!fillCenter && column == 1 && row == 1) continue;
            if (xs[column + 1] - xs[column] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
            mesh.AddQuad(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]),
                new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1]), color);
        }
    }

    /// <summary>The part of the rect that <paramref name="amount"/> (0..1) of a fill covers.</summary>
    public static void Filled(UIMesh mesh, Rect rect, Vector4 uv, Color color, FillMethod method, int origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                LinearFill(mesh, rect, uv, color, method == FillMethod.Vertical, origin == 1, amount);
                break;
            default:
                RadialFill(mesh, rect, uv, color, RadialSweep.For(method, origin, clockwise), amount);
                break;
        }
    }

    private static Vector4 FitBorder(Vector4 border, Vector2 size)
    {
        var horizontal = border.X + border.Z;
        if (horizontal > size.X && horizontal > 0) (border.X, border.Z) = (border.X * size.X / horizontal, border.Z * size.X / horizontal);
        var vertical = border.Y + border.W;
        if (vertical > size.Y && vertical > 0) (border.Y, border.W) = (border.Y * size.Y / vertical, border.W * size.Y / vertical);
        return border;
    }

    private static void LinearFill(UIMesh mesh, Rect rect, Vector4 uv, Color color, bool vertical, bool fromFarSide, float amount)
    {
        var min = Vector2.Zero;
        var max = Vector2.One;
        var axis = vertical ? 1 : 0;
        if (fromFarSide) SetAxis(ref min, axis, 1 - amount);
        else SetAxis(ref max, axis, amount);
        mesh.AddQuad(Lerp(rect, min), Lerp(rect, max), LerpUv(uv, min), LerpUv(uv, max), color);
    }

    private static void SetAxis(ref Vector2 vector, int axis, float value)
    {
        if (axis == 0) vector.X = value;
        else vector.Y = value;
    }

    /// <summary>
    /// The covered part of a radial fill is the rect cut by an angular sector around the sweep's
    /// centre; its outline (centre, the boundary where the sweep starts, the corners passed, the
    /// boundary where it stops) is convex as seen from the centre, so a fan covers it.
    /// </summary>
    private static void RadialFill(UIMesh mesh, Rect rect, Vector4 uv, Color color, RadialSweep sweep, float amount)
    {
        var sweepDegrees = sweep.Degrees * amount;
        var outline = new List<Vector2> { sweep.Center, RectBoundary.Hit(sweep.Center, sweep.StartDegrees) };
        var corners = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX }
            .Where(corner => corner != sweep.Center)
            .Select(corner => (Corner: corner, Along: sweep.AngleAlong(corner)))
            .Where(item => item.Along > 0 && item.Along < sweepDegrees)
            .OrderBy(item => item.Along);
        outline.AddRange(corners.Select(item => item.Corner));
        outline.Add(RectBoundary.Hit(sweep.Center, sweep.StartDegrees + sweep.Direction * sweepDegrees));

        var first = mesh.VertexCount;
        foreach (var point in outline) mesh.AddVertex(Lerp(rect, point), LerpUv(uv, point), color);
        for (var i = 1; i + 1 < outline.Count; i++) mesh.AddTriangle(first, first + i, first + i + 1);
    }

    private static Vector2 Lerp(Rect rect, Vector2 normalized) => rect.Min + normalized * rect.Size;

    private static Vector2 LerpUv(Vector4 uv, Vector2 normalized) =>
        new(uv.X + (uv.Z - uv.X) * normalized.X, uv.Y + (uv.W - uv.Y) * normalized.Y);
}
