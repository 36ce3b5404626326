/*
 * Holds hand-set layout sizes for one object and queues a rebuild when they change. The setters go
 * through Set, which stores a differing value and calls MarkParentLayout. During the rebuild a
 * parent group reads the sizes through LayoutQuery and checks IgnoreLayout while it collects its
 * children.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// Sizes a layout group gives this element: minimum, preferred and flexible per axis, -1 meaning
/// "not set"; it outranks what other components of the object report. An element that ignores
/// layout is left where it is.
/// </summary>
[StoredType("LayoutElement")]
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    /// <summary>
    /// LayoutQuery skips any negative size, not just this one; 0 is a real answer that can win.
    /// </summary>
    public const float Unset = -1f;

    private bool ignoreLayout;
    private float minWidth = Unset;
    private float minHeight = Unset;
    private float preferredWidth = Unset;
    private float preferredHeight = Unset;
    private float flexibleWidth = Unset;
    private float flexibleHeight = Unset;
    /// <summary>
    /// One above the 0 that LayoutGroup reports by default: with a preferred width of 120 here and
    /// 300 from a group on the same object, 120 wins in either component order.
    /// </summary>
    private int layoutPriority = 1;

    /// <summary>
    /// If several enabled components on the object can ignore layout, all must say so; a single
    /// false keeps the child in its group.
    /// </summary>
    [Stored("ignoreLayout")]
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    [Stored("minWidth")]
    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    [Stored("minHeight")]
    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    [Stored("preferredWidth")]
    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    [Stored("preferredHeight")]
    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    [Stored("flexibleWidth")]
    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    [Stored("flexibleHeight")]
    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    [Stored("layoutPriority")]
    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    /// <summary>
    /// Nothing to work out: the sizes are set directly and do not depend on children.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();

    protected override void OnEnable() => MarkParentLayout();

    /// <summary>
    /// A disabled element no longer counts in LayoutQuery, so the layout must be worked out again
    /// without it.
    /// </summary>
    protected override void OnDisable() => MarkParentLayout();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkParentLayout();
    }

    /// <summary>
    /// Does not test Enabled, because OnDisable needs the mark as well. The rebuilder climbs from
    /// this rect to the topmost group.
    /// </summary>
    private void MarkParentLayout()
    {
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild(SceneObject.RectTransform);
    }
}
