using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Fonts;
using Gantry.Engine.UI.Layout;

namespace Gantry.Engine.UI;

/// <summary>
/// Plain text in its rect. Layout uses font metrics at <see cref="FontSize"/> in rect units, so
/// line breaks are the same whatever the screen; glyphs are rasterized at the size they take on
/// screen, so text stays sharp when the canvas is scaled. For layout it answers its preferred
/// size (the unwrapped width, the height of its lines at the current width); a change that can
/// change that size, its rect's width included, queues the layout it is in.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private TextLayout? layout;
    private (string Text, TextSettings Settings, Vector2 Size) layoutKey;
    private string text = "";
    private FontFace? font;
    private float fontSize = 14f;
    private bool wrap = true;
    private float lineSpacing = 1f;

    public string Text
    {
        get => text;
        set => SetSizing(ref text, value ?? "");
    }

    public FontFace? Font
    {
        get => font;
        set => SetSizing(ref font, value);
    }

    public float FontSize
    {
        get => fontSize;
        set => SetSizing(ref fontSize, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rect's width; off, each line runs on past it.</summary>
    public bool Wrap
    {
        get => wrap;
        set => SetSizing(ref wrap, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => SetSizing(ref lineSpacing, value);
    }

    /// <summary>Lines the current text takes in the current rect.</summary>
    public int LineCount => Layout().LineCount;

    public float PreferredWidth => WidthOf(Text);

    /// <summary>How wide a text would run on one line in this label's font and size.</summary>
    public float WidthOf(string text) => TextLayout.Measure(text, Settings).Width;

    public float PreferredHeight => Layout().Height;

    float ILayoutElement.MinWidth => 0;

    float ILayoutElement.MinHeight => 0;

    float ILayoutElement.FlexibleWidth => -1;

    float ILayoutElement.FlexibleHeight => -1;

    int ILayoutElement.LayoutPriority => 0;

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    private TextSettings Settings => new(Font ?? FontFace.Default, FontSize, Alignment, Wrap, LineSpacing);

    protected override MeshKind MeshKind => MeshKind.Text;

    protected override void AddMeshes(GraphicDrawContext context, List<DrawCommand> output)
    {
        var rect = RectTransform.Rect;
        var text = Layout();
        var settings = Settings;
        var atlas = GlyphAtlas.For(settings.Font);
        var pixelsPerUnit = context.Projector.PixelsPerUnit(rect.Center);
        var rasterSize = Math.Max(1, (int)MathF.Round(FontSize * pixelsPerUnit));
        var unitsPerRasterPixel = FontSize / Math.Clamp(rasterSize, 1, GlyphAtlas.MaxPixelSize);
        var meshes = new Dictionary<Texture, UIMesh>();
        foreach (var glyph in text.Glyphs)
        {
            var placed = atlas.Get(glyph.Codepoint, rasterSize);
            if (placed.Page is not { } page) continue;
            if (!meshes.TryGetValue(page, out var mesh)) meshes[page] = mesh = new UIMesh();
            AddGlyphQuad(mesh, rect, glyph, placed, unitsPerRasterPixel);
        }
        foreach (var (page, mesh) in meshes)
        {
            if (ToScreen(mesh, context, page, MeshKind) is { } command) output.Add(command);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MarkLayout();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        MarkLayout();
    }

    // A new width can change the height the lines take.
    protected override void OnRectSizeChanged()
    {
        base.OnRectSizeChanged();
        MarkLayout();
    }

    private void SetSizing<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkLayout();
    }

    private void MarkLayout()
    {
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild(SceneObject.RectTransform);
    }

    private TextLayout Layout()
    {
        var key = (Text, Settings, RectTransform.Rect.Size);
        if (layout is null || layoutKey != key)
        {
            layout = TextLayout.Build(Text, key.Settings, key.Size.X, key.Size.Y);
            layoutKey = key;
        }
        return layout;
    }

    // Layout runs y down from the rect's top-left corner; rect space is y up.
    private void AddGlyphQuad(UIMesh mesh, Rect rect, PlacedGlyph glyph, AtlasGlyph placed, float unitsPerPixel)
    {
        var left = rect.XMin + glyph.PenX + placed.OffsetX * unitsPerPixel;
        var top = rect.YMax - (glyph.Baseline + placed.OffsetY * unitsPerPixel);
        var min = new Vector2(left, top - placed.Height * unitsPerPixel);
        var max = new Vector2(left + placed.Width * unitsPerPixel, top);
        var page = placed.Page!;
        var uvMin = new Vector2((float)placed.X / page.Width, 1 - (float)(placed.Y + placed.Height) / page.Height);
        var uvMax = new Vector2((float)(placed.X + placed.Width) / page.Width, 1 - (float)placed.Y / page.Height);
        mesh.AddQuad(min, max, uvMin, uvMax, Color);
    }
}
