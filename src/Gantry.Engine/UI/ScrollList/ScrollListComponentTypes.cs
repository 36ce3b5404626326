/*
 * Ties string field names to getter and setter pairs on the scroll list components and hands them
 * to the type registry, keeping no state of its own. The two adapters share one set of list
 * fields, added by a generic helper that reaches each adapter's parameters through a delegate.
 * Paddings pass through a pair of converters, one for reading and one for writing, which must
 * agree on component order.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Types;
using Gantry.Engine.UI.Layout;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>Registers the ready list, grid, snapper and discrete scroll bar under the names templates use; paddings are stored as (left, right, top, bottom).</summary>
public static class ScrollListComponentTypes
{
    public static void Register()
    {
        // ListFields returns the builder, so the adapter's own fields chain on after the shared
        // ones. These two live on the adapter itself, not on its parameters.
        ListFields(TypeRegistry.Component<TemplateListAdapter>("TemplateListAdapter"), static a => a.Parameters)
            .Field("itemPrefab", a => a.ItemPrefab, (a, v) => a.ItemPrefab = v)
            .Field("measureItems", a => a.MeasureItems, (a, v) => a.MeasureItems = v);
        // The cell fields go through a.Parameters directly because ListFields sees the parameters
        // only as ScrollListParams, which has no cell properties.
        ListFields(TypeRegistry.Component<TemplateGridAdapter>("TemplateGridAdapter"), static a => a.Parameters)
            .Field("cellPrefab", a => a.Parameters.CellPrefab, (a, v) => a.Parameters.CellPrefab = v)
            .Field("cellAlignment", a => a.Parameters.CellAlignment, (a, v) => a.Parameters.CellAlignment = v)
            .Field("cellSpacing", a => a.Parameters.CellSpacing, (a, v) => a.Parameters.CellSpacing = v)
            .Field("groupPadding", a => ToVector(a.Parameters.GroupPadding), (a, v) => a.Parameters.GroupPadding = ToOffset(v))
            .Field("maxCellsPerGroup", a => a.Parameters.MaxCellsPerGroup, (a, v) => a.Parameters.MaxCellsPerGroup = v);
        // The names match the Stored attributes on ScrollSnapper's properties, so keep both in
        // step. An index bound of 0 is a real limit: maxIndex 0 holds snaps to item 0, while -1
        // leaves them unbounded.
        TypeRegistry.Component<ScrollSnapper>("ScrollSnapper")
            .Field("snapWhenSpeedBelow", s => s.SnapWhenSpeedBelow, (s, v) => s.SnapWhenSpeedBelow = v)
            .Field("snapDuration", s => s.SnapDuration, (s, v) => s.SnapDuration = v)
            .Field("viewportSnapPivot", s => s.ViewportSnapPivot, (s, v) => s.ViewportSnapPivot = v)
            .Field("itemSnapPivot", s => s.ItemSnapPivot, (s, v) => s.ItemSnapPivot = v)
            .Field("minIndex", s => s.MinIndex, (s, v) => s.MinIndex = v)
            .Field("maxIndex", s => s.MaxIndex, (s, v) => s.MaxIndex = v);
        TypeRegistry.Component<DiscreteScrollbar>("DiscreteScrollbar");
    }

    /// <summary>
    /// Setters change the object the delegate returns and never replace it, so it must exist before
    /// a field is read or written. Values are stored unchecked; ScrollListParams.InitIfNeeded later
    /// refuses a default item size that is not positive or a negative spacing.
    /// </summary>
    private static TypeBuilder<T> ListFields<T>(TypeBuilder<T> builder, Func<T, ScrollListParams> parameters) where T : Component =>
        builder
            .Field("content", a => parameters(a).Content, (a, v) => parameters(a).Content = v)
            .Field("viewport", a => parameters(a).Viewport, (a, v) => parameters(a).Viewport = v)
            .Field("orientation", a => parameters(a).Orientation, (a, v) => parameters(a).Orientation = v)
            .Field("scrollbar", a => parameters(a).Scrollbar, (a, v) => parameters(a).Scrollbar = v)
            .Field("contentPadding", a => ToVector(parameters(a).ContentPadding), (a, v) => parameters(a).ContentPadding = ToOffset(v))
            .Field("spacing", a => parameters(a).Spacing, (a, v) => parameters(a).Spacing = v)
            .Field("defaultItemSize", a => parameters(a).DefaultItemSize, (a, v) => parameters(a).DefaultItemSize = v)
            .Field("scrollEnabled", a => parameters(a).ScrollEnabled, (a, v) => parameters(a).ScrollEnabled = v)
            .Field("snapper", a => parameters(a).Snapper, (a, v) => parameters(a).Snapper = v)
            .Field("gravity", a => parameters(a).Gravity, (a, v) => parameters(a).Gravity = v)
            .Field("inertia", a => parameters(a).Inertia, (a, v) => parameters(a).Inertia = v)
            .Field("decelerationRate", a => parameters(a).DecelerationRate, (a, v) => parameters(a).DecelerationRate = v)
            .Field("elasticity", a => parameters(a).Elasticity, (a, v) => parameters(a).Elasticity = v)
            .Field("scrollSensitivity", a => parameters(a).ScrollSensitivity, (a, v) => parameters(a).ScrollSensitivity = v);

    /// <summary>
    /// Left 4, right 6, top 8, bottom 10 becomes (4, 6, 8, 10).
    /// </summary>
    private static Vector4 ToVector(RectOffset offset) => new(offset.Left, offset.Right, offset.Top, offset.Bottom);

    /// <summary>
    /// The casts drop fractions towards zero, so 7.9 is stored as 7 and -7.9 as -7.
    /// </summary>
    private static RectOffset ToOffset(Vector4 value) => new((int)value.X, (int)value.Y, (int)value.Z, (int)value.W);
}
