using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// The base of components that place their children. It collects the children that take part
/// (active, with a rect, not ignoring layout), keeps the sizes the group reports per axis, and
/// offers the placement of a child along an axis. A rebuild calls it in this order: horizontal
/// input (the base collects the children here first), vertical input, horizontal placement,
/// vertical placement. Changing a property, the rect's size, the children or their activation
/// queues the layout for the next canvas update.
/// </summary>
public abstract class LayoutGroup : LayoutComponent, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> rectChildren = [];
    private readonly List<ILayoutIgnorer> ignorers = [];
    private RectOffset padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private Vector2 totalMinSize;
    private Vector2 totalPreferredSize;
    private Vector2 totalFlexibleSize;

    public RectOffset Padding
    {
        get => padding;
        set => SetProperty(ref padding, value);
    }

    // Templates store the padding as (left, right, top, bottom).
    [Stored("padding")]
    internal Vector4 StoredPadding
    {
        get => padding.ToStored();
        set => Padding = RectOffset.FromStored(value);
    }

    /// <summary>Where the children sit when they take less room than the group: the nine-point numbering, 0 upper-left to 8 lower-right; other numbers are refused.</summary>
    [Stored("childAlignment")]
    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set
        {
            if (Enum.IsDefined(value)) SetProperty(ref childAlignment, value);
            else EngineLog.Error($"Child alignment {(int)value} of '{LayoutQuery.PathOf(Transform)}' is not one of 0 to 8; it stays {(int)childAlignment}.", this);
        }
    }

    public float MinWidth => GetTotalMinSize(RectAxis.Horizontal);

    public float PreferredWidth => GetTotalPreferredSize(RectAxis.Horizontal);

    public float FlexibleWidth => GetTotalFlexibleSize(RectAxis.Horizontal);

    public float MinHeight => GetTotalMinSize(RectAxis.Vertical);

    public float PreferredHeight => GetTotalPreferredSize(RectAxis.Vertical);

    public float FlexibleHeight => GetTotalFlexibleSize(RectAxis.Vertical);

    public virtual int LayoutPriority => 0;

    /// <summary>The children taking part in the latest rebuild, in sibling order.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => rectChildren;

    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(RectAxis axis) => totalMinSize.Get(axis);

    protected float GetTotalPreferredSize(RectAxis axis) => totalPreferredSize.Get(axis);

    protected float GetTotalFlexibleSize(RectAxis axis) => totalFlexibleSize.Get(axis);

    /// <summary>Records what the group reports to its parent along one axis.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, RectAxis axis)
    {
        totalMinSize = totalMinSize.With(axis, totalMin);
        totalPreferredSize = totalPreferredSize.With(axis, totalPreferred);
        totalFlexibleSize = totalFlexibleSize.With(axis, totalFlexible);
    }

    /// <summary>0, 0.5 or 1: how far along the free room the children sit, left to right or top to bottom.</summary>
    protected float GetAlignmentOnAxis(RectAxis axis)
    {
        var index = (int)childAlignment;
        return axis == RectAxis.Horizontal ? index % 3 * 0.5f : index / 3 * 0.5f;
    }

    /// <summary>Where content of that size starts, from the left or top edge: the padding plus the aligned share of the free room.</summary>
    protected float GetStartOffset(RectAxis axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == RectAxis.Horizontal ? padding.Horizontal : padding.Vertical);
        var surplus = RectTransform.Rect.Size.Get(axis) - required;
        return (axis == RectAxis.Horizontal ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="position"/> from the left (x) or top (y) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform child, RectAxis axis, float position) => Place(child, axis, position, null, 1f);

    /// <summary>Places a child at <paramref name="position"/> from the left (x) or top (y) edge with that size along the axis.</summary>
    protected void SetChildAlongAxis(RectTransform child, RectAxis axis, float position, float size) => Place(child, axis, position, size, 1f);

    /// <summary>Places a child keeping its size; its extent scaled by <paramref name="scaleFactor"/> starts at <paramref name="position"/>.</summary>
    protected void SetChildAlongAxisWithScale(RectTransform child, RectAxis axis, float position, float scaleFactor) =>
        Place(child, axis, position, null, scaleFactor);

    /// <summary>Places a child with that size; its extent scaled by <paramref name="scaleFactor"/> starts at <paramref name="position"/>.</summary>
    protected void SetChildAlongAxisWithScale(RectTransform child, RectAxis axis, float position, float size, float scaleFactor) =>
        Place(child, axis, position, size, scaleFactor);

    /// <summary>
    /// A child's minimum, preferred and flexible size along an axis: its layout sizes when the group
    /// controls that axis, else its own size with no flexible share; force-expand makes the flexible size at least 1.
    /// </summary>
    protected static (float Min, float Preferred, float Flexible) GetChildSizes(RectTransform child, RectAxis axis, bool controlSize, bool forceExpand)
    {
        float min, preferred, flexible;
        if (controlSize)
        {
            min = LayoutQuery.GetMinSize(child, axis);
            preferred = LayoutQuery.GetPreferredSize(child, axis);
            flexible = LayoutQuery.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = child.SizeDelta.Get(axis);
            flexible = 0;
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1);
        return (min, preferred, flexible);
    }

    protected override void OnChildActiveChanged() => SetDirty();

    private void CollectChildren()
    {
        rectChildren.Clear();
        Tracker.Clear();
        var children = RectTransform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rect && rect.SceneObject.ActiveInHierarchy && !IgnoresLayout(rect)) rectChildren.Add(rect);
        }
    }

    // Ignored only when it has ignorers and every enabled one says so.
    private bool IgnoresLayout(RectTransform child)
    {
        ignorers.Clear();
        var components = child.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer ignorer and Behaviour { Enabled: true }) ignorers.Add(ignorer);
        }
        return ignorers.Count > 0 && ignorers.TrueForAll(static i => i.IgnoreLayout);
    }

    private void Place(RectTransform child, RectAxis axis, float position, float? size, float scaleFactor)
    {
        var drives = axis == RectAxis.Horizontal
            ? DrivenProperties.AnchoredPositionX | DrivenProperties.AnchorMinX | DrivenProperties.AnchorMaxX | (size is null ? 0 : DrivenProperties.SizeDeltaX)
            : DrivenProperties.AnchoredPositionY | DrivenProperties.AnchorMinY | DrivenProperties.AnchorMaxY | (size is null ? 0 : DrivenProperties.SizeDeltaY);
        Tracker.Add(child, drives);
        var edge = axis == RectAxis.Horizontal ? 0f : 1f;
        child.AnchorMin = child.AnchorMin.With(axis, edge);
        child.AnchorMax = child.AnchorMax.With(axis, edge);
        if (size is { } newSize) child.SizeDelta = child.SizeDelta.With(axis, newSize);
        var extent = child.SizeDelta.Get(axis) * scaleFactor;
        var anchored = axis == RectAxis.Horizontal
            ? position + extent * child.Pivot.X
            : -position - extent * (1f - child.Pivot.Y);
        child.AnchoredPosition = child.AnchoredPosition.With(axis, anchored);
    }
}
