using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// A row or a column of children with a spacing between them. Along the line the children take
/// their preferred sizes (squeezed towards their minimums when the group is smaller, grown by
/// their flexible shares when it is larger); across it each child gets the inner size of the
/// group, clamped to its own sizes. Without control of a child's size the child keeps its own and
/// is only moved, aligned inside the room it would have had. Force-expand counts every child's
/// flexible size as at least 1, so the children share out the free room.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childForceExpandWidth = true;
    private bool childForceExpandHeight = true;
    private bool childControlWidth = true;
    private bool childControlHeight = true;

    /// <summary>The gap between neighbours; a negative one makes them overlap.</summary>
    [Stored("spacing")]
    public float Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    [Stored("childForceExpandWidth")]
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => SetProperty(ref childForceExpandWidth, value);
    }

    [Stored("childForceExpandHeight")]
    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => SetProperty(ref childForceExpandHeight, value);
    }

    [Stored("childControlWidth")]
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => SetProperty(ref childControlWidth, value);
    }

    [Stored("childControlHeight")]
    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => SetProperty(ref childControlHeight, value);
    }

    private protected abstract RectAxis LineAxis { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalculateAlongAxis(RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical() => CalculateAlongAxis(RectAxis.Vertical);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(RectAxis.Horizontal);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(RectAxis.Vertical);

    /// <summary>Works out and records the group's sizes along one axis.</summary>
    protected void CalculateAlongAxis(RectAxis axis)
    {
        var padding = PaddingAlong(axis);
        var alongLine = axis == LineAxis;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            if (alongLine)
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
            else
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
        }
        if (alongLine && RectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    /// <summary>Places the children along one axis from the sizes recorded for it.</summary>
    protected void SetChildrenAlongAxis(RectAxis axis)
    {
        var size = RectTransform.Rect.Size.Get(axis);
        if (axis == LineAxis) PlaceAlongLine(axis, size);
        else PlaceAcrossLine(axis, size);
    }

    private void PlaceAcrossLine(RectAxis axis, float size)
    {
        var inner = size - PaddingAlong(axis);
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var room = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
            Place(child, axis, GetStartOffset(axis, room), room);
        }
    }

    private void PlaceAlongLine(RectAxis axis, float size)
    {
        float position = axis == RectAxis.Horizontal ? Padding.Left : Padding.Top;
        var totalMin = GetTotalMinSize(axis);
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var flexibleShare = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0) position = GetStartOffset(axis, totalPreferred - PaddingAlong(axis));
            else if (totalFlexible > 0) flexibleShare = surplus / totalFlexible;
        }
        var towardsPreferred = totalMin == totalPreferred ? 0f : Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var room = min + (preferred - min) * towardsPreferred + flexible * flexibleShare;
            Place(child, axis, position, room);
            position += room + spacing;
        }
    }

    // A controlled child gets the room; another keeps its size, aligned inside the room.
    private void Place(RectTransform child, RectAxis axis, float position, float room)
    {
        if (Controls(axis))
        {
            SetChildAlongAxis(child, axis, position, room);
            return;
        }
        var offsetInRoom = (room - child.SizeDelta.Get(axis)) * GetAlignmentOnAxis(axis);
        SetChildAlongAxis(child, axis, position + offsetInRoom);
    }

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, RectAxis axis) =>
        GetChildSizes(child, axis, Controls(axis), axis == RectAxis.Horizontal ? childForceExpandWidth : childForceExpandHeight);

    private bool Controls(RectAxis axis) => axis == RectAxis.Horizontal ? childControlWidth : childControlHeight;

    private float PaddingAlong(RectAxis axis) => axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
}
