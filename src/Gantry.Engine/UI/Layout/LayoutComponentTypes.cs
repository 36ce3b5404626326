/*
 * Ties stored names to the layout components, giving a getter and a setter for each named field.
 * Register makes one entry per component type: the row and the column go through LineFields, which
 * extends GroupFields, while the grid calls GroupFields directly and chains its own fields after
 * it. Padding travels as a Vector4 whose parts are cast to int, so a stored 4.9 becomes 4. Values
 * are written through the public properties, so a setter's checks and its queuing of a rebuild
 * apply to them too.
 */
using System.Numerics;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.UI.Layout;

/// <summary>Registers the layout components under the names templates use; padding is stored as (left, right, top, bottom).</summary>
public static class LayoutComponentTypes
{
    /// <summary>
    /// The strings are the keys that templates use, so a property can be renamed freely but a
    /// string cannot. For LayoutElement and the line groups they equal the names in the Stored
    /// attributes; change both together.
    /// </summary>
    public static void Register()
    {
        // Negative sizes are legal values here: -1 goes through unchanged and keeps meaning "not
        // set".
        TypeRegistry.Component<LayoutElement>("LayoutElement")
            .Field("ignoreLayout", e => e.IgnoreLayout, (e, v) => e.IgnoreLayout = v)
            .Field("minWidth", e => e.MinWidth, (e, v) => e.MinWidth = v)
            .Field("minHeight", e => e.MinHeight, (e, v) => e.MinHeight = v)
            .Field("preferredWidth", e => e.PreferredWidth, (e, v) => e.PreferredWidth = v)
            .Field("preferredHeight", e => e.PreferredHeight, (e, v) => e.PreferredHeight = v)
            .Field("flexibleWidth", e => e.FlexibleWidth, (e, v) => e.FlexibleWidth = v)
            .Field("flexibleHeight", e => e.FlexibleHeight, (e, v) => e.FlexibleHeight = v)
            .Field("layoutPriority", e => e.LayoutPriority, (e, v) => e.LayoutPriority = v);
        LineFields(TypeRegistry.Component<HorizontalLayoutGroup>("HorizontalLayoutGroup"));
        LineFields(TypeRegistry.Component<VerticalLayoutGroup>("VerticalLayoutGroup"));
        // GroupFields hands back the builder still typed for the grid, which is why grid-only
        // fields can follow in the same chain.
        GroupFields(TypeRegistry.Component<GridLayoutGroup>("GridLayoutGroup"))
            .Field("cellSize", g => g.CellSize, (g, v) => g.CellSize = v)
            .Field("spacing", g => g.Spacing, (g, v) => g.Spacing = v)
            .Field("startCorner", g => g.StartCorner, (g, v) => g.StartCorner = v)
            .Field("startAxis", g => g.StartAxis, (g, v) => g.StartAxis = v)
            .Field("constraint", g => g.Constraint, (g, v) => g.Constraint = v)
            .Field("constraintCount", g => g.ConstraintCount, (g, v) => g.ConstraintCount = v);
        TypeRegistry.Component<ContentSizeFitter>("ContentSizeFitter")
            .Field("horizontalFit", f => f.HorizontalFit, (f, v) => f.HorizontalFit = v)
            .Field("verticalFit", f => f.VerticalFit, (f, v) => f.VerticalFit = v);
        TypeRegistry.Component<AspectRatioFitter>("AspectRatioFitter")
            .Field("aspectMode", f => f.AspectMode, (f, v) => f.AspectMode = v)
            .Field("aspectRatio", f => f.AspectRatio, (f, v) => f.AspectRatio = v);
    }

    /// <summary>The fields every layout group stores; subclasses outside the engine register theirs with it.</summary>
    public static TypeBuilder<T> GroupFields<T>(TypeBuilder<T> builder) where T : LayoutGroup =>
        builder
            .Field("padding", g => new Vector4(g.Padding.Left, g.Padding.Right, g.Padding.Top, g.Padding.Bottom),
                (g, v) => g.Padding = new RectOffset((int)v.X, (int)v.Y, (int)v.Z, (int)v.W))
            .Field("childAlignment", g => g.ChildAlignment, (g, v) => g.ChildAlignment = v);

    /// <summary>
    /// Takes the shared base as its constraint, so one list serves both directions and a field
    /// added here reaches the row and the column alike.
    /// </summary>
    private static void LineFields<T>(TypeBuilder<T> builder) where T : HorizontalOrVerticalLayoutGroup =>
        GroupFields(builder)
            .Field("spacing", g => g.Spacing, (g, v) => g.Spacing = v)
            .Field("childControlWidth", g => g.ChildControlWidth, (g, v) => g.ChildControlWidth = v)
            .Field("childControlHeight", g => g.ChildControlHeight, (g, v) => g.ChildControlHeight = v)
            .Field("childForceExpandWidth", g => g.ChildForceExpandWidth, (g, v) => g.ChildForceExpandWidth = v)
            .Field("childForceExpandHeight", g => g.ChildForceExpandHeight, (g, v) => g.ChildForceExpandHeight = v);
}
