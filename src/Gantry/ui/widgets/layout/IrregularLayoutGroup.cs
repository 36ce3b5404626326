using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Lays children of different widths out left to right and wraps to a new row when the next one
/// does not fit, like words in a line: <see cref="spacing"/> between neighbours, <see cref="spacing_Other"/>
/// between rows. The group's width comes from outside (anchors or a parent); it reports the height
/// its rows need. A row is as high as the child that opens it, not its tallest child.
/// </summary>
[StoredType("IrregularLayoutGroup")]
public sealed class IrregularLayoutGroup : LayoutGroup
{
    private float m_Spacing;
    private float m_Spacing_Other = 10;
    private bool m_ChildForceExpandWidth = true;
    private bool m_ChildForceExpandHeight = true;
    private bool m_ChildControlWidth = true;
    private bool m_ChildControlHeight = true;
    private bool m_ChildScaleWidth;
    private bool m_ChildScaleHeight;
    private bool m_ReverseArrangement;

    [Stored("spacing")]
    public float spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }

    [Stored("spacing_Other")]
    public float spacing_Other { get => m_Spacing_Other; set => SetProperty(ref m_Spacing_Other, value); }

    [Stored("childForceExpandWidth")]
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set => SetProperty(ref m_ChildForceExpandWidth, value); }

    [Stored("childForceExpandHeight")]
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set => SetProperty(ref m_ChildForceExpandHeight, value); }

    [Stored("childControlWidth")]
    public bool childControlWidth { get => m_ChildControlWidth; set => SetProperty(ref m_ChildControlWidth, value); }

    [Stored("childControlHeight")]
    public bool childControlHeight { get => m_ChildControlHeight; set => SetProperty(ref m_ChildControlHeight, value); }

    [Stored("childScaleWidth")]
    public bool childScaleWidth { get => m_ChildScaleWidth; set => SetProperty(ref m_ChildScaleWidth, value); }

    [Stored("childScaleHeight")]
    public bool childScaleHeight { get => m_ChildScaleHeight; set => SetProperty(ref m_ChildScaleHeight, value); }

    /// <summary>Places the children from the last to the first; the reported height still follows list order.</summary>
    [Stored("reverseArrangement")]
    public bool reverseArrangement { get => m_ReverseArrangement; set => SetProperty(ref m_ReverseArrangement, value); }

    /// <summary>With children the width is left to the parent: negative minimum and flexible widths mean "no value".</summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        if (RectChildren.Count == 0)
        {
            SetLayoutInputForAxis(Padding.Horizontal, Padding.Horizontal, 0, RectAxis.Horizontal);
            return;
        }
        var min = -1 - m_Spacing;
        SetLayoutInputForAxis(min, MathF.Max(min, RectTransform.Rect.Width - Padding.Horizontal - m_Spacing), -1, RectAxis.Horizontal);
    }

    /// <summary>Simulates the rows three times, with minimum, preferred and flexible sizes, in list order.</summary>
    public override void CalculateLayoutInputVertical()
    {
        var rowLimit = RectTransform.Rect.Width - Padding.Horizontal;
        var children = RectChildren;
        var first = children.Count > 0 ? Heights(children[0]) : default;
        var total = new RowTotals(Padding.Vertical + first.Min, Padding.Vertical + first.Preferred, first.Flexible);
        foreach (var child in children)
        {
            var width = Scaled(Widths(child), WidthScale(child));
            var height = Scaled(Heights(child), HeightScale(child));
            total.Min = AddToRow(ref total.MinRow, width.Min, height.Min + m_Spacing_Other, m_Spacing, rowLimit, total.Min);
            total.Preferred = AddToRow(ref total.PreferredRow, width.Preferred, height.Preferred + m_Spacing_Other, m_Spacing, rowLimit, total.Preferred);
            total.Flexible = AddToRow(ref total.FlexibleRow, width.Flexible, height.Flexible, 0, rowLimit, total.Flexible);
        }
        SetLayoutInputForAxis(total.Min, MathF.Max(total.Min, total.Preferred), total.Flexible, RectAxis.Vertical);
    }

    public override void SetLayoutHorizontal()
    {
        var (x0, share, right) = RowStart();
        var x = x0;
        foreach (var child in InPlacingOrder())
        {
            var (_, preferred, flexible) = Widths(child);
            var size = preferred + flexible * share;
            var scale = WidthScale(child);
            if (x + size * scale > right && x > x0) x = x0;
            if (m_ChildControlWidth) SetChildAlongAxisWithScale(child, RectAxis.Horizontal, x, size, scale);
            else SetChildAlongAxisWithScale(child, RectAxis.Horizontal, x + (size - child.SizeDelta.X) * GetAlignmentOnAxis(RectAxis.Horizontal), scale);
            x += size * scale + m_Spacing;
        }
    }

    public override void SetLayoutVertical()
    {
        var height = RectTransform.Rect.Height;
        var (y, shareY) = Start(RectAxis.Vertical, height, Padding.Top);
        var (x0, shareX, right) = RowStart();
        var inner = height - Padding.Vertical;
        var x = x0;
        foreach (var child in InPlacingOrder())
        {
            var (min, preferred, flexible) = Heights(child);
            var scale = HeightScale(child);
            var (_, preferredWidth, flexibleWidth) = Widths(child);
            var width = (preferredWidth + flexibleWidth * shareX) * WidthScale(child);
            var cell = Clamp(inner, min, flexible > 0 ? height : preferred);
            if (x > x0 && x + width > right)
            {
                y += (preferred + flexible * shareY) * scale + m_Spacing_Other;
                x = x0;
            }
            if (m_ChildControlHeight) SetChildAlongAxisWithScale(child, RectAxis.Vertical, y, cell, scale);
            else SetChildAlongAxisWithScale(child, RectAxis.Vertical, y + (cell - child.SizeDelta.Y) * GetAlignmentOnAxis(RectAxis.Vertical), scale);
            x += width + m_Spacing;
        }
    }

    /// <summary>Adds a child to a simulated row; one that does not fit after the row's first opens a new row and adds its height to the total.</summary>
    private static float AddToRow(ref float row, float width, float rowHeight, float gap, float limit, float total)
    {
        if (row > 0 && row + width > limit)
        {
            row = width + gap;
            return total + rowHeight;
        }
        row += width + gap;
        return total;
    }

    /// <summary>Where rows start and the share of free width each flexible unit gets (none while the reported flexible width is negative).</summary>
    private (float X0, float Share, float Right) RowStart()
    {
        var width = RectTransform.Rect.Width;
        var (x0, share) = Start(RectAxis.Horizontal, width, Padding.Left);
        return (x0, share, width - Padding.Right);
    }

    private (float Start, float Share) Start(RectAxis axis, float size, float padding)
    {
        var preferred = GetTotalPreferredSize(axis);
        var flexible = GetTotalFlexibleSize(axis);
        var free = size - preferred;
        if (free <= 0) return (padding, 0);
        if (flexible == 0) return (padding + free * GetAlignmentOnAxis(axis), 0);
        return (padding, flexible > 0 ? free / flexible : 0);
    }

    private IEnumerable<RectTransform> InPlacingOrder() => m_ReverseArrangement ? RectChildren.Reverse() : RectChildren;

    private (float Min, float Preferred, float Flexible) Widths(RectTransform child) =>
        GetChildSizes(child, RectAxis.Horizontal, m_ChildControlWidth, m_ChildForceExpandWidth);

    private (float Min, float Preferred, float Flexible) Heights(RectTransform child) =>
        GetChildSizes(child, RectAxis.Vertical, m_ChildControlHeight, m_ChildForceExpandHeight);

    private float WidthScale(RectTransform child) => m_ChildScaleWidth ? child.LocalScale.X : 1;

    private float HeightScale(RectTransform child) => m_ChildScaleHeight ? child.LocalScale.Y : 1;

    private static (float Min, float Preferred, float Flexible) Scaled((float Min, float Preferred, float Flexible) sizes, float scale) =>
        (sizes.Min * scale, sizes.Preferred * scale, sizes.Flexible * scale);

    // A minimum above the maximum wins, as the child cannot be made smaller than its minimum.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    private struct RowTotals(float min, float preferred, float flexible)
    {
        public float Min = min;
        public float Preferred = preferred;
        public float Flexible = flexible;
        public float MinRow;
        public float PreferredRow;
        public float FlexibleRow;
    }
}
