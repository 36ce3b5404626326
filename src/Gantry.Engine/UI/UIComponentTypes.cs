using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;

using Gantry.Engine.UI.TextMesh;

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
        TextFields(TypeRegistry.Component<Label>("Label"))
            .Field("richText", l => l.RichText, (l, v) => l.RichText = v);
        TextFields(TypeRegistry.Component<TextMeshText>("TextMeshText"));
        TypeRegistry.DataAsset<TextMeshFontAsset>("TextMeshFontAsset")
            .Field("font", a => a.FontFile, (a, v) => a.FontFile = v)
            .Field("faceIndex", a => a.FaceIndex, (a, v) => a.FaceIndex = v);
        TypeRegistry.DataAsset<TextMeshSpriteAsset>("TextMeshSpriteAsset").Field("atlas", a => a.Atlas, (a, v) => a.Atlas = v);
        TypeRegistry.Component<Button>("Button")
            .Field("interactable", b => b.Interactable, (b, v) => b.Interactable = v);
    }

    private static TypeBuilder<T> TextFields<T>(TypeBuilder<T> builder) where T : TextGraphic =>
        GraphicFields(builder)
            .Field("text", l => l.Text, (l, v) => l.Text = v)
            .Field("fontSize", l => l.FontSize, (l, v) => l.FontSize = v)
            .Field("alignment", l => l.Alignment, (l, v) => l.Alignment = v)
            .Field("wrap", l => l.Wrap, (l, v) => l.Wrap = v)
            .Field("lineSpacing", l => l.LineSpacing, (l, v) => l.LineSpacing = v);

    // The fields every graphic stores, whatever its kind.
    private static TypeBuilder<T> GraphicFields<T>(TypeBuilder<T> builder) where T : Graphic =>
        builder
            .Field("color", g => g.Color, (g, v) => g.Color = v)
            .Field("raycastTarget", g => g.RaycastTarget, (g, v) => g.RaycastTarget = v);
}
