using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;

namespace Gantry.Engine.UI;

/// <summary>One corner of a text quad: position in the rect's local space (y up, origin at the pivot), texture coordinate (v up) and colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// Turns a text into quads for a rect. Quad k (vertices 4k to 4k + 3: upper left, upper right,
/// lower right, lower left) is the k-th item of the shown text, in text order, counting every
/// visible character that is not a space and every placeholder quad; spaces, line breaks and
/// other markup emit nothing. A placeholder's quad is transparent and has no atlas page; so is a
/// character whose glyph has no ink. A character takes the colour of the innermost colour run
/// around it, else the settings' colour. The layout and the quads are built again only when
/// something that feeds them changed since the last fill.
/// </summary>
public sealed class TextGenerator
{
    private readonly List<UIVertex> verts = [];
    private readonly List<Texture?> pages = [];
    private (string Text, bool Rich, RichTextTags Tags, TextSettings Settings, Vector2 Extents)? layoutKey;
    private (string Text, TextGenerationSettings Settings)? quadsKey;

    public IReadOnlyList<UIVertex> Verts => verts;

    /// <summary>The glyph-atlas page of each quad (every four vertices); null for a quad that draws nothing.</summary>
    public IReadOnlyList<Texture?> QuadPages => pages;

    /// <summary>The text as read for the last fill: shown text, colour runs and placeholders.</summary>
    public RichText Markup { get; private set; } = RichText.Plain("");

    public TextLayout Layout { get; private set; } = TextLayout.Build("", new TextSettings(FontFace.Default, 1), 0, 0);

    public int LineCount => Layout.LineCount;

    /// <summary>How many fills built the quads; a fill with nothing changed builds none.</summary>
    public int QuadBuilds { get; private set; }

    /// <summary>Width the text takes on one line per paragraph, markup excluded.</summary>
    public static float GetPreferredWidth(string text, TextGenerationSettings settings) =>
        TextLayout.Measure(ReadMarkup(text, settings), settings.Layout).Width;

    /// <summary>Lays the text out in the settings' rect and emits its quads.</summary>
    public void Populate(string text, TextGenerationSettings settings)
    {
        LayOut(text, settings);
        if (quadsKey is { } built && built.Settings == settings && built.Text == text) return;
        BuildQuads(settings);
        quadsKey = (text, settings);
        QuadBuilds++;
    }

    /// <summary>Lays the text out in the settings' rect without emitting quads: enough for its size and lines.</summary>
    public void LayOut(string text, TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings);
        var key = (text, settings.RichText, settings.Tags, settings.Layout, settings.GenerationExtents);
        if (layoutKey == key) return;
        Markup = ReadMarkup(text, settings);
        Layout = TextLayout.Build(Markup, key.Layout, key.GenerationExtents.X, key.GenerationExtents.Y);
        layoutKey = key;
        quadsKey = null;
    }

    private void BuildQuads(TextGenerationSettings settings)
    {
        verts.Clear();
        pages.Clear();
        var rasterSize = Math.Clamp((int)MathF.Round(settings.FontSize * settings.ScaleFactor), 1, GlyphAtlas.MaxPixelSize);
        var unitsPerPixel = settings.FontSize / rasterSize;
        var origin = new Vector2(-settings.Pivot.X * settings.GenerationExtents.X, (1 - settings.Pivot.Y) * settings.GenerationExtents.Y);
        var quads = Markup.Quads.ToDictionary(quad => quad.Index);
        foreach (var glyph in Layout.Glyphs)
        {
            var color = Markup.ColorAt(glyph.CharIndex, settings.Color);
            if (quads.TryGetValue(glyph.CharIndex, out var quad)) AddPlaceholder(origin, glyph, quad, color);
            else AddGlyph(origin, glyph, GlyphAtlas.For(glyph.Face).Get(glyph.Codepoint, rasterSize), unitsPerPixel, color);
        }
    }

    /// <summary>The text as these settings read it: markup only with rich text on, sprites as square as the font size.</summary>
    public static RichText ReadMarkup(string text, TextGenerationSettings settings) =>
        settings.RichText ? RichText.Parse(text, settings.Tags, settings.FontSize) : RichText.Plain(text);

    /// <summary>Forgets the last layout and quads, so the next fill builds them again (after the fonts behind a chain changed).</summary>
    public void Invalidate()
    {
        layoutKey = null;
        quadsKey = null;
    }

    // Layout runs y down from the rect's upper left corner; the rect is y up.
    private void AddGlyph(Vector2 origin, PlacedGlyph glyph, AtlasGlyph placed, float unitsPerPixel, Color color)
    {
        var left = origin.X + glyph.PenX + placed.OffsetX * unitsPerPixel;
        var top = origin.Y - (glyph.Baseline + placed.OffsetY * unitsPerPixel);
        var max = new Vector2(left + placed.Width * unitsPerPixel, top);
        var min = new Vector2(left, top - placed.Height * unitsPerPixel);
        if (placed.Page is not { } page)
        {
            AddQuad(min, max, Vector2.Zero, Vector2.Zero, color.WithAlpha(0), null);
            return;
        }
        var uvMin = new Vector2((float)placed.X / page.Width, 1 - (float)(placed.Y + placed.Height) / page.Height);
        var uvMax = new Vector2((float)(placed.X + placed.Width) / page.Width, 1 - (float)placed.Y / page.Height);
        AddQuad(min, max, uvMin, uvMax, color, page);
    }

    /// <summary>A placeholder stands on the baseline, <see cref="QuadPlaceholder.Size"/> high.</summary>
    private void AddPlaceholder(Vector2 origin, PlacedGlyph glyph, QuadPlaceholder quad, Color color)
    {
        var baseline = origin.Y - glyph.Baseline;
        var left = origin.X + glyph.PenX;
        AddQuad(new Vector2(left, baseline), new Vector2(left + quad.Width, baseline + quad.Size), Vector2.Zero, Vector2.Zero, color.WithAlpha(0), null);
    }

    private void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, Texture? page)
    {
        verts.Add(new UIVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color));
        verts.Add(new UIVertex(max, uvMax, color));
        verts.Add(new UIVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color));
        verts.Add(new UIVertex(min, uvMin, color));
        pages.Add(page);
    }
}
