using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Util.Transforms;

public static partial class TransformUtils
{
    /// <summary>Squared distance below which positions, scales and pivots count as equal.</summary>
    private const float SameVectorSquared = 9.9999994e-11f;

    /// <summary>Dot product above which two unit rotations count as equal.</summary>
    private const float SameRotationDot = 0.999999f;

    /// <summary>Copies the world position, the world rotation and the local scale; nothing when either is absent.</summary>
    public static void SyncTransform(Transform? target, Transform? source)
    {
        if (target is null || source is null) return;
        target.SetPositionAndRotation(source.Position, source.Rotation);
        target.LocalScale = source.LocalScale;
    }

    /// <summary>
    /// Gives the target the source's world position, rotation, world scale, pivot and size, leaving
    /// alone the values that already match so that tiny differences do not dirty the layout.
    /// </summary>
    public static void SyncRectTransformAppearance(RectTransform target, RectTransform source)
    {
        if (!Same(target.Position, source.Position)) target.Position = source.Position;
        if (Quaternion.Dot(target.Rotation, source.Rotation) <= SameRotationDot) target.Rotation = source.Rotation;
        if (!Same(target.LossyScale, source.LossyScale)) target.SetWorldScale(source.LossyScale);
        if (!Same(target.Pivot, source.Pivot)) target.Pivot = source.Pivot;
        target.SetSizeWithCurrentAnchors(RectAxis.Horizontal, source.Rect.Width);
        target.SetSizeWithCurrentAnchors(RectAxis.Vertical, source.Rect.Height);
    }

    /// <summary>
    /// Moves the element so that its <paramref name="alignPivot"/> point meets the reference's
    /// point there, as the screen sees them. An axis whose align pivot lies outside 0..1 does not
    /// move. With <paramref name="oppositeEdgeStill"/> the element stretches instead, its far edge
    /// staying where it was.
    /// </summary>
    public static void AlignRectTransform(RectTransform element, RectTransform reference, Vector2 alignPivot, bool oppositeEdgeStill)
    {
        var screen = GetRectTransformScreenPosition(reference, alignPivot);
        if (!RectTransformScreenPointToWorldPosition(element, screen, alignPivot, out var world)) return;
        var local = element.Parent?.InverseTransformPoint(world) ?? world;
        var move = new Vector3(
            alignPivot.X is < 0 or > 1 ? 0 : local.X - element.LocalPosition.X,
            alignPivot.Y is < 0 or > 1 ? 0 : local.Y - element.LocalPosition.Y,
            local.Z - element.LocalPosition.Z);
        if (move.LengthSquared() < SameVectorSquared) return;
        if (oppositeEdgeStill) move = Stretch(element, alignPivot, move);
        element.LocalPosition += move;
    }

    /// <summary>Changes the pivot while the rectangle stays where it is.</summary>
    public static void SetPivotAndKeepStill(RectTransform element, Vector2 newPivot)
    {
        var shift = (element.Pivot - newPivot) * element.Rect.Size;
        element.Pivot = newPivot;
        element.LocalPosition -= new Vector3(shift, 0);
    }

    /// <summary>Places the element over a world point as the main camera sees it; nothing when it is under no scaled canvas.</summary>
    public static void AlignToWorldPoint(RectTransform element, Vector3 worldPos)
    {
        if (element.SceneObject.GetComponentInParent<CanvasScaler>() is not { } scaler) return;
        if (scaler.GetComponent<Canvas>() is not { } canvas || scaler.Transform is not RectTransform canvasRect) return;
        if (WorldToCanvasLocalPosition(canvas, canvasRect, Camera.Main, worldPos) is { } local) element.AnchoredPosition = local;
    }

    private static Vector3 Stretch(RectTransform element, Vector2 alignPivot, Vector3 move)
    {
        var size = element.Rect.Size;
        element.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X + move.X * (2 * alignPivot.X - 1));
        element.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y + move.Y * (2 * alignPivot.Y - 1));
        return new Vector3(move.X * (1 - element.Pivot.X), move.Y * (1 - element.Pivot.Y), 0);
    }

    private static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < SameVectorSquared;

    private static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < SameVectorSquared;
}
