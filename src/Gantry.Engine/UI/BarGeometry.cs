using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>The shared geometry of sliders and scrollbars: the axis a direction runs on, anchors along it, and where a pointer lies along it.</summary>
internal static class BarGeometry
{
    public static int Axis(BarDirection direction) => direction is BarDirection.LeftToRight or BarDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(BarDirection direction) => direction is BarDirection.RightToLeft or BarDirection.TopToBottom;

    /// <summary>Sets a rect's anchors on one axis, keeping the other axis and keeping the rect flush with its anchors there.</summary>
    public static void SetAnchors(RectTransform rect, int axis, float min, float max)
    {
        rect.AnchorMin = Axes.With(rect.AnchorMin, axis, min);
        rect.AnchorMax = Axes.With(rect.AnchorMax, axis, max);
    }

    /// <summary>The pointer's place in <paramref name="area"/> along the axis, 0 at its start and 1 at its end (not clamped); null when the pointer misses the area's plane.</summary>
    public static float? Fraction(RectTransform area, PointerEventData data, int axis, float offset, float usedLength)
    {
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(area, data.Position, data.PressEventCamera, out var local)) return null;
        var rect = area.Rect;
        var length = Axes.Get(rect.Size, axis) - usedLength;
        if (length <= 0) return null;
        return (Axes.Get(local, axis) - offset - Axes.Get(rect.Min, axis) - usedLength / 2) / length;
    }

    /// <summary>The pointer's offset from the middle of <paramref name="handle"/> along the axis, when it is over the handle.</summary>
    public static float? OffsetInHandle(RectTransform handle, PointerEventData data, int axis)
    {
        if (!RectScreenMath.RectangleContainsScreenPoint(handle, data.Position, data.EnterEventCamera)) return null;
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(handle, data.Position, data.PressEventCamera, out var local)) return null;
        return Axes.Get(local - handle.Rect.Center, axis);
    }
}
