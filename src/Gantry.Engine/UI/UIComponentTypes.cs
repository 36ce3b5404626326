/*
 * Ties UI components, two text-mesh data assets and the dropdown option record to the string names
 * and keys they are stored under. Register walks one list, giving TypeRegistry a getter and a
 * setter lambda for each key. Keys that related types share come from generic helpers that nest:
 * LabelFields builds on TextFields, which builds on GraphicFields, while SelectableFields serves
 * the interactive widgets. A helper takes a builder and returns one of the same type, so a type's
 * own keys are chained after the shared ones. The setters are the ordinary property setters, so
 * their checks and side effects run when a value is applied through them.
 */
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Masks;
using Gantry.Engine.UI.TextMesh;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.UI;

/// <summary>
/// Registers the UI components under the names templates use, with their stored fields named as
/// their properties in camel case. Call once at start-up (and in any tool that reads templates);
/// calling again is harmless.
/// </summary>
public static class UIComponentTypes
{
    /// <summary>
    /// The strings are the stored format: the compiler catches a renamed property inside a lambda,
    /// but not a changed key, which would no longer match templates written with the old one. Some
    /// types also carry the same names in StoredType and Stored attributes, as UIPolygon does with
    /// "sides", so both places must change together.
    /// </summary>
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
        // Registered by name alone, as is RectClip below: no key is declared for either, so a
        // template can say that the component is present but gives it no values through this list.
        TypeRegistry.Component<GraphicRaycaster>("GraphicRaycaster");
        TypeRegistry.Component<RectClip>("RectClip");
        TypeRegistry.Component<Mask>("Mask")
            .Field("showMaskGraphic", m => m.ShowMaskGraphic, (m, v) => m.ShowMaskGraphic = v);
        TypeRegistry.Component<SoftMask>("SoftMask")
            .Field("invertMask", m => m.InvertMask, (m, v) => m.InvertMask = v)
            .Field("invertOutsides", m => m.InvertOutsides, (m, v) => m.InvertOutsides = v)
            .Field("separateMask", m => m.SeparateMask, (m, v) => m.SeparateMask = v);
        // The layout components keep their own list. Calling it from here means start-up code
        // needs only this one call, and repeating this method repeats that one too.
        LayoutComponentTypes.Register();
        // The helper infers T as Image and returns a TypeBuilder of Image, which is why the chain
        // can go on to Image's own members. The four shared graphic keys are declared first and
        // eight of its own follow, twelve in all.
        GraphicFields(TypeRegistry.Component<Image>("Image"))
            .Field("sprite", i => i.Sprite, (i, v) => i.Sprite = v)
            .Field("type", i => i.Type, (i, v) => i.Type = v)
            .Field("fillCenter", i => i.FillCenter, (i, v) => i.FillCenter = v)
            .Field("fillMethod", i => i.FillMethod, (i, v) => i.FillMethod = v)
            .Field("fillOrigin", i => i.FillOrigin, (i, v) => i.FillOrigin = v)
            .Field("fillClockwise", i => i.FillClockwise, (i, v) => i.FillClockwise = v)
            .Field("fillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v)
            .Field("alphaHitTestMinimumThreshold", i => i.AlphaHitTestMinimumThreshold, (i, v) => i.AlphaHitTestMinimumThreshold = v);
        GraphicFields(TypeRegistry.Component<RawImage>("RawImage"))
            .Field("texture", i => i.Texture, (i, v) => i.Texture = v)
            .Field("uvRect", i => i.UvRect, (i, v) => i.UvRect = v);
        // Nothing is chained here because LabelFields supplies the full set: four graphic keys,
        // five text keys and richText, ten in all.
        LabelFields(TypeRegistry.Component<Label>("Label"));
        // Goes through TextFields and not LabelFields, whose constraint asks for a Label. There is
        // no richText key for this type; its GenerationSettings passes the text-mesh tag set
        // whatever the text.
        TextFields(TypeRegistry.Component<TextMeshText>("TextMeshText"));
        // The key "font" maps to the FontFile property, an exception to keys that mirror the
        // property name, so it can't be worked out from the class.
        TypeRegistry.DataAsset<TextMeshFontAsset>("TextMeshFontAsset")
            .Field("font", a => a.FontFile, (a, v) => a.FontFile = v)
            .Field("faceIndex", a => a.FaceIndex, (a, v) => a.FaceIndex = v);
        // The asset is created without an atlas by its parameterless constructor, and Find returns
        // null until this setter supplies one.
        TypeRegistry.DataAsset<TextMeshSpriteAsset>("TextMeshSpriteAsset").Field("atlas", a => a.Atlas, (a, v) => a.Atlas = v);
        // A button adds no key of its own, so interactable is the only one declared for it.
        SelectableFields(TypeRegistry.Component<Button>("Button"));
        SelectableFields(TypeRegistry.Component<Toggle>("Toggle"))
            .Field("graphic", t => t.Graphic, (t, v) => t.Graphic = v)
            .Field("isOn", t => t.IsOn, (t, v) => t.IsOn = v);
        // The value comes last, in line with the Order on BarControl.Value, because its setter
        // constrains at once and keeps only the result. With a stored maxValue of 100, a value of
        // 50 applied while a lower maximum still held would be cut to that maximum, and raising
        // the maximum afterwards would not bring 50 back. The setter also raises OnValueChanged
        // when the constrained value differs from the one held.
        SelectableFields(TypeRegistry.Component<Slider>("Slider"))
            .Field("direction", s => s.Direction, (s, v) => s.Direction = v)
            .Field("fillRect", s => s.FillRect, (s, v) => s.FillRect = v)
            .Field("handleRect", s => s.HandleRect, (s, v) => s.HandleRect = v)
            .Field("minValue", s => s.MinValue, (s, v) => s.MinValue = v)
            .Field("maxValue", s => s.MaxValue, (s, v) => s.MaxValue = v)
            .Field("wholeNumbers", s => s.WholeNumbers, (s, v) => s.WholeNumbers = v)
            .Field("value", s => s.Value, (s, v) => s.Value = v);
        // As with the slider, the value follows numberOfSteps, since steps limit which values are
        // allowed.
        SelectableFields(TypeRegistry.Component<Scrollbar>("Scrollbar"))
            .Field("direction", s => s.Direction, (s, v) => s.Direction = v)
            .Field("handleRect", s => s.HandleRect, (s, v) => s.HandleRect = v)
            .Field("size", s => s.Size, (s, v) => s.Size = v)
            .Field("numberOfSteps", s => s.NumberOfSteps, (s, v) => s.NumberOfSteps = v)
            .Field("value", s => s.Value, (s, v) => s.Value = v);
        // Registered as a record, being neither a component nor a data asset.
        TypeRegistry.Record<DropdownOption>("DropdownOption")
            .Field("text", o => o.Text, (o, v) => o.Text = v)
            .Field("image", o => o.Image, (o, v) => o.Image = v);
        SelectableFields(TypeRegistry.Component<Dropdown>("Dropdown"))
            .Field("captionText", d => d.CaptionText, (d, v) => d.CaptionText = v)
            .Field("captionImage", d => d.CaptionImage, (d, v) => d.CaptionImage = v)
            .Field("template", d => d.Template, (d, v) => d.Template = v)
            .Field("options", d => d.Options, (d, v) => d.Options = v)
            .Field("value", d => d.Value, (d, v) => d.Value = v);
        SelectableFields(TypeRegistry.Component<InputField>("InputField"))
            .Field("textComponent", f => f.TextComponent, (f, v) => f.TextComponent = v)
            .Field("placeholder", f => f.Placeholder, (f, v) => f.Placeholder = v)
            .Field("characterLimit", f => f.CharacterLimit, (f, v) => f.CharacterLimit = v)
            .Field("text", f => f.Text, (f, v) => f.Text = v);
        // Uses neither shared helper, so a scroll rect has no interactable or colour keys.
        TypeRegistry.Component<ScrollRect>("ScrollRect")
            .Field("content", r => r.Content, (r, v) => r.Content = v)
            .Field("viewport", r => r.Viewport, (r, v) => r.Viewport = v)
            .Field("horizontal", r => r.Horizontal, (r, v) => r.Horizontal = v)
            .Field("vertical", r => r.Vertical, (r, v) => r.Vertical = v)
            .Field("movementType", r => r.MovementType, (r, v) => r.MovementType = v)
            .Field("elasticity", r => r.Elasticity, (r, v) => r.Elasticity = v)
            .Field("inertia", r => r.Inertia, (r, v) => r.Inertia = v)
            .Field("decelerationRate", r => r.DecelerationRate, (r, v) => r.DecelerationRate = v)
            .Field("scrollSensitivity", r => r.ScrollSensitivity, (r, v) => r.ScrollSensitivity = v)
            .Field("horizontalScrollbar", r => r.HorizontalScrollbar, (r, v) => r.HorizontalScrollbar = v)
            .Field("verticalScrollbar", r => r.VerticalScrollbar, (r, v) => r.VerticalScrollbar = v);
        // Points hands out the component's own array typed as a read-only list. ToList gives the
        // field a concrete List type and a separate copy, and the setter copies the list back into
        // a new array.
        GraphicFields(TypeRegistry.Component<UILineRenderer>("UILineRenderer"))
            .Field("points", l => l.Points.ToList(), (l, v) => l.Points = v)
            .Field("lineThickness", l => l.LineThickness, (l, v) => l.LineThickness = v);
        // The setters refuse fewer than 3 sides and a negative thickness by throwing, so such a
        // stored value fails when it is applied and not later while drawing.
        GraphicFields(TypeRegistry.Component<UIPolygon>("UIPolygon"))
            .Field("sides", p => p.Sides, (p, v) => p.Sides = v)
            .Field("rotation", p => p.Rotation, (p, v) => p.Rotation = v)
            .Field("fill", p => p.Fill, (p, v) => p.Fill = v)
            .Field("thickness", p => p.Thickness, (p, v) => p.Thickness = v);
    }

    /// <summary>The fields a label stores, for the labels of other assemblies too.</summary>
    public static TypeBuilder<T> LabelFields<T>(TypeBuilder<T> builder) where T : Label =>
        TextFields(builder).Field("richText", l => l.RichText, (l, v) => l.RichText = v);

    /// <summary>
    /// The constraint is the common base of Label and TextMeshText, so a key added here reaches
    /// both, and also the labels other assemblies register through LabelFields.
    /// </summary>
    private static TypeBuilder<T> TextFields<T>(TypeBuilder<T> builder) where T : TextGraphic =>
        GraphicFields(builder)
            .Field("text", l => l.Text, (l, v) => l.Text = v)
            .Field("fontSize", l => l.FontSize, (l, v) => l.FontSize = v)
            .Field("alignment", l => l.Alignment, (l, v) => l.Alignment = v)
            .Field("wrap", l => l.Wrap, (l, v) => l.Wrap = v)
            .Field("lineSpacing", l => l.LineSpacing, (l, v) => l.LineSpacing = v);

    /// <summary>
    /// Called before a widget's own keys are chained, so interactable is declared ahead of them.
    /// </summary>
    private static TypeBuilder<T> SelectableFields<T>(TypeBuilder<T> builder) where T : Selectable =>
        builder.Field("interactable", s => s.Interactable, (s, v) => s.Interactable = v);

    // The fields every graphic stores, whatever its kind.
    private static TypeBuilder<T> GraphicFields<T>(TypeBuilder<T> builder) where T : Graphic =>
        builder
            .Field("color", g => g.Color, (g, v) => g.Color = v)
            .Field("material", g => g.Material, (g, v) => g.Material = v)
            .Field("raycastTarget", g => g.RaycastTarget, (g, v) => g.RaycastTarget = v)
            .Field("raycastPadding", g => g.RaycastPadding, (g, v) => g.RaycastPadding = v);
}
