using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;

namespace Gantry.Engine.UI;

/// <summary>
/// Registers the UI components under the names templates use, with their stored fields named as
/// their properties in camel case. Call once at start-up (and in any tool that reads templates);
/// calling again is harmless.
/// </summary>
public static class UIComponentTypes
{
    public static void Register()
    {
        TypeRegistry.Component<Canvas>("Canvas")
            .Field("renderMode", c => c.RenderMode, (c, v) => c.RenderMode = v)
            .Field("planeDistance", c => c.PlaneDistance, (c, v) => c.PlaneDistance = v)
            .Field("sortOrder", c => c.SortOrder, (c, v) => c.SortOrder = v)
            .Field("overrideSorting", c => c.OverrideSorting, (c, v) => c.OverrideSorting = v);
        TypeRegistry.Component<CanvasScaler>("CanvasScaler")
            .Field("scaleMode", c => c.ScaleMode, (c, v) => c.ScaleMode = v)
            .Field("referenceResolution", c => c.ReferenceResolution, (c, v) => c.ReferenceResolution = v)
            .Field("matchMode", c => c.MatchMode, (c, v) => c.MatchMode = v)
            .Field("matchWidthOrHeight", c => c.MatchWidthOrHeight, (c, v) => c.MatchWidthOrHeight = v);
        TypeRegistry.Component<CanvasGroup>("CanvasGroup")
            .Field("alpha", g => g.Alpha, (g, v) => g.Alpha = v)
            .Field("interactable", g => g.Interactable, (g, v) => g.Interactable = v)
            .Field("blocksRaycasts", g => g.BlocksRaycasts, (g, v) => g.BlocksRaycasts = v)
            .Field("ignoreParentGroups", g => g.IgnoreParentGroups, (g, v) => g.IgnoreParentGroups = v);
        TypeRegistry.Component<GraphicRaycaster>("GraphicRaycaster");
        TypeRegistry.Component<RectClip>("RectClip");
        TypeRegistry.Component<Mask>("Mask")
            .Field("showMaskGraphic", m => m.ShowMaskGraphic, (m, v) => m.ShowMaskGraphic = v);
        TypeRegistry.Component<SoftMask>("SoftMask")
            .Field("invertMask", m => m.InvertMask, (m, v) => m.InvertMask = v)
            .Field("invertOutsides", m => m.InvertOutsides, (m, v) => m.InvertOutsides = v)
            .Field("separateMask", m => m.SeparateMask, (m, v) => m.SeparateMask = v);
        LayoutComponentTypes.Register();
        GraphicFields(TypeRegistry.Component<Image>("Image"))
            .Field("sprite", i => i.Sprite, (i, v) => i.Sprite = v)
            .Field("type", i => i.Type, (i, v) => i.Type = v)
            .Field("fillCenter", i => i.FillCenter, (i, v) => i.FillCenter = v)
            .Field("fillMethod", i => i.FillMethod, (i, v) => i.FillMethod = v)
            .Field("fillOrigin", i => i.FillOrigin, (i, v) => i.FillOrigin = v)
            .Field("fillClockwise", i => i.FillClockwise, (i, v) => i.FillClockwise = v)
            .Field("fillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v);
        GraphicFields(TypeRegistry.Component<RawImage>("RawImage"))
            .Field("texture", i => i.Texture, (i, v) => i.Texture = v)
            .Field("uvRect", i => i.UvRect, (i, v) => i.UvRect = v);
        GraphicFields(TypeRegistry.Component<Label>("Label"))
            .Field("text", l => l.Text, (l, v) => l.Text = v)
            .Field("fontSize", l => l.FontSize, (l, v) => l.FontSize = v)
            .Field("alignment", l => l.Alignment, (l, v) => l.Alignment = v)
            .Field("wrap", l => l.Wrap, (l, v) => l.Wrap = v)
            .Field("lineSpacing", l => l.LineSpacing, (l, v) => l.LineSpacing = v);
        GraphicFields(TypeRegistry.Component<UILineRenderer>("UILineRenderer"))
            .Field("points", l => l.Points.ToList(), (l, v) => l.Points = v)
            .Field("lineThickness", l => l.LineThickness, (l, v) => l.LineThickness = v);
        GraphicFields(TypeRegistry.Component<UIPolygon>("UIPolygon"))
            .Field("sides", p => p.Sides, (p, v) => p.Sides = v)
            .Field("rotation", p => p.Rotation, (p, v) => p.Rotation = v)
            .Field("fill", p => p.Fill, (p, v) => p.Fill = v)
            .Field("thickness", p => p.Thickness, (p, v) => p.Thickness = v);
        TypeRegistry.Component<Button>("Button")
            .Field("interactable", b => b.Interactable, (b, v) => b.Interactable = v);
    }

    // The fields every graphic stores, whatever its kind.
    private static TypeBuilder<T> GraphicFields<T>(TypeBuilder<T> builder) where T : Graphic =>
        builder
            .Field("color", g => g.Color, (g, v) => g.Color = v)
            .Field("material", g => g.Material, (g, v) => g.Material = v)
            .Field("raycastTarget", g => g.RaycastTarget, (g, v) => g.RaycastTarget = v);
}
