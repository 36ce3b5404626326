using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Lua;
using Gantry.Util;
using Gantry.Util.Transforms;

namespace Gantry.UI.Controller;

// Lining one element up with another on screen, and placing a tip beside the element it explains.
public sealed partial class UIController
{
    /// <summary>A bound at or below this is no bound.</summary>
    private const float NoBound = -10000f;

    /// <summary>Gap between a tip and the element it explains.</summary>
    private const float TipGap = 16f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Moves <paramref name="goTo"/> along one axis (0 horizontal, any other vertical) so that its
    /// centre lies on screen where the centre of <paramref name="goFrom"/> does, whatever canvases they
    /// are on; optionally kept inside its parent, then clamped to the bounds above -10000. Nothing
    /// moves when the screen point does not meet the plane of its parent.
    /// </summary>
    [LuaMember]
    public void SetTwoObjectPositionSame(SceneObject? goFrom, SceneObject? goTo, int axis, bool isLimitInParent, float min, float max)
    {
        if (goFrom?.RectTransform is not { } from || goTo?.RectTransform is not { } to || to.Parent is not RectTransform parent
            || TransformUtils.GetCanvasInAllParent(to) is null) return;
        var screen = TransformUtils.GetRectTransformScreenPosition(from, Centre);
        if (!TransformUtils.RectTransformScreenPointToWorldPosition(to, screen, Centre, out var world)) return;
        var index = axis == 0 ? 0 : 1;
        var local = parent.InverseTransformPoint(world);
        var placed = to.LocalPosition;
        placed[index] = local[index];
        placed.Z = local.Z;
        to.LocalPosition = placed;
        if (isLimitInParent) KeepInParent(to, parent, index);
        ClampAnchored(to, index, min, max);
    }

    /// <summary>
    /// Puts the tip <paramref name="goTo"/> on the left of <paramref name="goFrom"/>, or on its right
    /// when it would leave the UI design space there, with its top level with the element's top edge
    /// and shifted to stay inside the design space vertically. <paramref name="defaultPos"/> has no effect.
    /// </summary>
    [LuaMember]
    public void SetTipsPositionSame(SceneObject? goFrom, SceneObject? goTo, int defaultPos)
    {
        if (goFrom?.RectTransform is not { } from || goTo?.RectTransform is not { } tip) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(tip);
        var (halfWidth, halfHeight) = (ScreenUtils.uiWidth / 2, ScreenUtils.uiHeight / 2);
        var (fromSize, tipSize, pivot) = (from.Rect.Size, tip.Rect.Size, from.Pivot);
        tip.Position = from.Position;
        var start = tip.LocalPosition;
        var centre = start.X + fromSize.X / 2 * (1 - 2 * pivot.X);
        var x = centre - fromSize.X / 2 - tipSize.X / 2 - TipGap;
        if (x - tipSize.X / 2 < -halfWidth) x = centre + fromSize.X / 2 + tipSize.X / 2 + TipGap;
        var top = start.Y + fromSize.Y / 2 * (2 - 2 * pivot.Y);
        var shift = top + tipSize.Y > halfHeight ? halfHeight - top - tipSize.Y
            : top - tipSize.Y < -halfHeight ? tipSize.Y - halfHeight - top
            : 0f;
        tip.LocalPosition = new Vector3(x, top + shift, 0);
    }

    // Shifts the element back inside its parent by however far everything below the parent sticks out.
    private static void KeepInParent(RectTransform element, RectTransform parent, int index)
    {
        var half = parent.Rect.Size[index] / 2;
        var bounds = RectBounds.CalculateRelativeRectBounds(parent);
        var shift = 0f;
        if (bounds.Max[index] > half) shift += half - bounds.Max[index];
        if (bounds.Min[index] < -half) shift += -half - bounds.Min[index];
        var placed = element.LocalPosition;
        placed[index] += shift;
        placed.Z = 0;
        element.LocalPosition = placed;
    }

    private static void ClampAnchored(RectTransform element, int index, float min, float max)
    {
        var current = element.AnchoredPosition[index];
        var clamped = current;
        if (clamped < min && min > NoBound) clamped = min;
        if (clamped > max && max > NoBound) clamped = max;
        if (clamped == current) return;
        var anchored = element.AnchoredPosition;
        anchored[index] = clamped;
        element.AnchoredPosition = anchored;
    }
}
