using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.Fonts;

/// <summary>
/// Glyph bitmaps of one face, rasterized on demand into fixed-size pages. A full page is never
/// reorganised: new glyphs go to a new page, so placements handed out earlier stay valid.
/// Pages are white RGBA textures whose alpha is the coverage, so text draws like any tinted quad.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageSize = 1024;

    /// <summary>Largest size glyphs are rasterized at; bigger text is drawn scaled up.</summary>
    public const int MaxPixelSize = 256;

    /// <summary>Free pixels between glyphs on a page.</summary>
    public const int Padding = 1;
    private static readonly Dictionary<FontFace, GlyphAtlas> AtlasesByFace = [];

    private readonly FontFace face;
    private readonly Dictionary<(int Codepoint, int PixelSize), AtlasGlyph> glyphs = [];
    private readonly List<Texture> pages = [];
    private int cursorX;
    private int cursorY;
    private int shelfHeight;

    private GlyphAtlas(FontFace face) => this.face = face;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>The atlas of a face, shared by every engine in the process.</summary>
    public static GlyphAtlas For(FontFace face)
    {
        lock (AtlasesByFace)
        {
            if (!AtlasesByFace.TryGetValue(face, out var atlas))
                AtlasesByFace[face] = atlas = new GlyphAtlas(face);
            return atlas;
        }
    }

    public AtlasGlyph Get(int codepoint, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        // Atlases are shared across engines, and tests run engines on parallel threads.
        lock (glyphs)
        {
            if (glyphs.TryGetValue((codepoint, pixelSize), out var known)) return known;
            var bitmap = face.Rasterize(codepoint, pixelSize);
            var glyph = bitmap.Width == 0 || bitmap.Height == 0
                ? new AtlasGlyph(null, 0, 0, 0, 0, bitmap.OffsetX, bitmap.OffsetY)
                : Place(bitmap);
            glyphs[(codepoint, pixelSize)] = glyph;
            return glyph;
        }
    }

    private AtlasGlyph Place(GlyphBitmap bitmap)
    {
        if (pages.Count == 0 || !FitsOnShelf(bitmap)) MoveToNextShelf(bitmap);
        var page = pages[^1];
        page.WriteBlock(cursorX, cursorY, bitmap.Width, bitmap.Height, ToWhiteRgba(bitmap.Coverage));
        var glyph = new AtlasGlyph(page, cursorX, cursorY, bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY);
        cursorX += bitmap.Width + Padding;
        shelfHeight = Math.Max(shelfHeight, bitmap.Height);
        return glyph;
    }

    private bool FitsOnShelf(GlyphBitmap bitmap) =>
        cursorX + bitmap.Width <= PageSize && cursorY + bitmap.Height <= PageSize;

    private void MoveToNextShelf(GlyphBitmap bitmap)
    {
        var nextShelfY = cursorY + shelfHeight + Padding;
        if (pages.Count > 0 && nextShelfY + bitmap.Height <= PageSize)
        {
            cursorY = nextShelfY;
            cursorX = 0;
            shelfHeight = 0;
            return;
        }
        StartPage();
    }

    private void StartPage()
    {
        pages.Add(new Texture(PageSize, PageSize, $"Glyphs {System.IO.Path.GetFileName(face.Path)} #{pages.Count}"));
        cursorX = cursorY = shelfHeight = 0;
    }

    private static byte[] ToWhiteRgba(byte[] coverage)
    {
        var rgba = new byte[coverage.Length * 4];
        for (var i = 0; i < coverage.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = coverage[i];
        }
        return rgba;
    }
}
