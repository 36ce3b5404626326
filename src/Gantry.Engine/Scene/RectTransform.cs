using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Scene;

/// <summary>
/// A transform for UI: a rectangle placed by anchors in the parent's rect. The anchors (fractions of
/// the parent rect) span a region; <see cref="SizeDelta"/> is how much bigger than that region this
/// rect is, and <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point (the
/// pivot-weighted point of the region). A parent without a rect counts as a zero-size rect at its origin.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private float localZ;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetShape(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetShape(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetShape(ref sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, localZ);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            localZ = value.Z;
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            NotifyRectSizeChanged();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            NotifyRectSizeChanged();
        }
    }

    /// <summary>The rect in this transform's own space: the pivot sits at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = (anchorMax - anchorMin) * ParentRect.Size + sizeDelta;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rect in the parent's space, or an empty rect at its origin.</summary>
    public Rect ParentRect => Parent is RectTransform rectParent ? rectParent.Rect : default;

    public override Vector3 LocalPosition
    {
        get => new(AnchorReference() + anchoredPosition, localZ);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            localZ = value.Z;
        }
    }

    /// <summary>Makes the rect <paramref name="size"/> long along an axis, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = sizeDelta;
        if (axis == RectAxis.Horizontal) delta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else delta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        SizeDelta = delta;
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetLocalCorners()
    {
        var rect = Rect;
        return
        [
            new(rect.XMin, rect.YMin, 0f),
            new(rect.XMin, rect.YMax, 0f),
            new(rect.XMax, rect.YMax, 0f),
            new(rect.XMax, rect.YMin, 0f),
        ];
    }

    /// <summary>The four corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = GetLocalCorners();
        var toWorld = LocalToWorldMatrix;
        for (var i = 0; i < corners.Length; i++) corners[i] = Vector3.Transform(corners[i], toWorld);
        return corners;
    }

    internal override void TakeOver(Transform previous)
    {
        base.TakeOver(previous);
        NotifyRectSizeChanged();
    }

    private protected override void OnParentMoved() => NotifyRectSizeChanged();

    private Vector2 AnchorReference()
    {
        var parentRect = ParentRect;
        var fraction = anchorMin + (anchorMax - anchorMin) * pivot;
        return parentRect.Min + fraction * parentRect.Size;
    }

    private void SetShape(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        NotifyRectSizeChanged();
    }

    /// <summary>Tells this object and every child whose anchors stretch (and so resize with it) that the size changed.</summary>
    private void NotifyRectSizeChanged()
    {
        if (SceneObject.IsDestroyed) return;
        NotifyBehaviours(static b => b.CallRectSizeChanged());
        using var children = ChildrenSnapshot();
        foreach (var child in children)
        {
            if (child is RectTransform rect && rect.anchorMin != rect.anchorMax) rect.NotifyRectSizeChanged();
        }
    }
}
