using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.TextMesh;

/// <summary>
/// A text of the text-mesh library: a font asset with its fallback chain, colour tags,
/// "&lt;link=id&gt;…&lt;/link&gt;" links and inline sprites (square, as high as the font size,
/// drawn over their placeholders), text information for any string, and a limit on the
/// visible characters that a reveal tween drives. It lays itself out again when the engine's
/// font properties change.
/// </summary>
[StoredType("TextMeshText")]
public sealed class TextMeshText : TextGraphic
{
    private TextMeshFontAsset? font;
    private TextMeshSettings? listenedTo;
    // Made once: a method group makes a new delegate at each use.
    private Action? invalidateLayout;

    public TextMeshText() => FontSize = 36f;

    /// <summary>The font asset; none: the engine's default font asset.</summary>
    public TextMeshFontAsset? Font
    {
        get => font;
        set => SetSizing(ref font, value);
    }

    /// <summary>The material the text draws with before modifiers: its own, else its font's, else the UI default. Setting it sets the text's own.</summary>
    public Material FontSharedMaterial
    {
        get => Material is { } own && IsAlive(own) ? own : DefaultMaterial;
        set => Material = value;
    }

    public override Material DefaultMaterial => FontOrDefault.Material is { } fontMaterial && IsAlive(fontMaterial) ? fontMaterial : base.DefaultMaterial;

    /// <summary>How many visible characters are drawn, counted from the first.</summary>
    public int MaxVisibleCharacters { get; set; } = int.MaxValue;

    /// <summary>The information of the current text in the current rect.</summary>
    public TextMeshInfo TextInfo => GetTextInfo(Text);

    protected override int DrawnQuadLimit => MaxVisibleCharacters;

    private TextMeshFontAsset FontOrDefault => Font ?? TextMeshSettings.Current.DefaultFontAsset;

    public override TextGenerationSettings GenerationSettings(Vector2 extents, float scaleFactor)
    {
        var asset = FontOrDefault;
        return new TextGenerationSettings(asset.Face, FontSize, Color, extents)
        {
            Pivot = RectTransform.Pivot,
            Alignment = Alignment,
            Wrap = Wrap,
            LineSpacing = LineSpacing,
            Chain = asset,
            Tags = RichTextTags.TextMesh,
            ScaleFactor = scaleFactor,
        };
    }

    /// <summary>How <paramref name="text"/> would lay out in this text's rect, whatever it shows now.</summary>
    public TextMeshInfo GetTextInfo(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rect = RectTransform.Rect;
        var settings = GenerationSettings(rect.Size, 1f);
        var markup = TextGenerator.ReadMarkup(text, settings);
        var layout = TextLayout.Build(markup, settings.Layout, rect.Width, rect.Height);
        var links = markup.Links.Select(link => new TextMeshLinkInfo(link.Id, markup.Text.Substring(link.Start, link.Length), link.Start, link.Length)).ToList();
        return new TextMeshInfo(layout.LineCount, links, Characters(layout, rect).ToList());
    }

    /// <summary>The index in <see cref="TextInfo"/>'s links of the link under a screen point, as the camera sees it (none for overlay canvases), or -1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint, Camera? camera) =>
        RectScreenMath.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out var local) ? TextInfo.LinkAt(local) : -1;

    protected override void AddMeshes(GraphicDrawContext context, List<DrawCommand> output)
    {
        base.AddMeshes(context, output);
        var generator = Generator;
        if (generator.Markup.Sprites.Count == 0) return;
        var quadOf = new Dictionary<int, int>();
        for (var quad = 0; quad < generator.Layout.Glyphs.Count; quad++) quadOf[generator.Layout.Glyphs[quad].CharIndex] = quad;
        var settings = TextMeshSettings.Current;
        foreach (var reference in generator.Markup.Sprites)
        {
            if (!quadOf.TryGetValue(reference.Index, out var quad) || quad >= MaxVisibleCharacters) continue;
            if (settings.GetSpriteAsset(reference.Asset)?.Find(reference.Name, reference.Number) is not { } sprite) continue;
            var mesh = new UIMesh();
            var corners = generator.Verts.Skip(quad * 4).Take(4).ToList();
            var uv = sprite.OuterUv;
            mesh.AddQuad(corners[3].Position, corners[1].Position, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), Color.White.WithAlpha(Color.A));
            if (ToScreen(mesh, context, sprite.Texture, MeshKind.Quad) is { } command) output.Add(command);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        listenedTo = TextMeshSettings.Current;
        listenedTo.FontPropertiesChanged += invalidateLayout ??= Generator.Invalidate;
    }

    protected override void OnDisable()
    {
        if (listenedTo is not null) listenedTo.FontPropertiesChanged -= invalidateLayout;
        listenedTo = null;
        base.OnDisable();
    }

    // Layout runs y down from the rect's upper left corner; the rect is y up.
    private IEnumerable<TextMeshCharacterInfo> Characters(TextLayout layout, Rect rect)
    {
        foreach (var glyph in layout.Glyphs)
        {
            var metrics = glyph.Face.MetricsAt(FontSize);
            var left = rect.XMin + glyph.PenX;
            var baseline = rect.YMax - glyph.Baseline;
            yield return new TextMeshCharacterInfo(glyph.CharIndex, glyph.Codepoint, glyph.Line,
                new Vector2(left, baseline - metrics.Descent), new Vector2(left + glyph.Face.Advance(glyph.Codepoint, FontSize), baseline + metrics.Ascent));
        }
    }
}
