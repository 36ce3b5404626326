using StbTrueTypeSharp;

namespace Gantry.Engine.Fonts;

/// <summary>
/// One face of a TrueType font file (a collection holds several; face 0 is the regular one).
/// Sizes are em sizes in pixels: a 32 px font has an em square 32 pixels high.
/// </summary>
public sealed unsafe class FontFace
{
    private static readonly Lazy<FontFace> DefaultFace = new(() => Load(FontLocator.FindCjkFont()));

    // stb keeps a raw pointer into the file bytes, so they live on the pinned heap for the face's life.
    private readonly byte[] data;
    private readonly StbTrueType.stbtt_fontinfo info = new();
    private readonly int unitsAscent;
    private readonly int unitsDescent;
    private readonly int unitsLineGap;
    private readonly float unitsPerEmScale;
    private readonly GlyphOutlines? outlines;

    private FontFace(string path, int faceIndex, byte[] fileBytes)
    {
        Path = path;
        FaceIndex = faceIndex;
        data = GC.AllocateArray<byte>(fileBytes.Length, pinned: true);
        fileBytes.CopyTo(data, 0);
        // stb follows the file's offsets unchecked: a damaged file must not reach it.
        if (FontTables.Problem(data, faceIndex) is { } problem) throw new InvalidDataException($"'{path}' has no readable font face {faceIndex}: {problem}.");
        var tables = FontTables.Tables(data, faceIndex);
        fixed (byte* bytes = data) Initialize(bytes, CffOutlines(tables));
        outlines = Outlines(tables);
        LeaveDamagedKerningUnread(tables);
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        unitsAscent = ascent;
        unitsDescent = descent;
        unitsLineGap = lineGap;
        unitsPerEmScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
    }

    public string Path { get; }

    public int FaceIndex { get; }

    /// <summary>The face every text uses unless told otherwise: the machine's CJK font, face 0.</summary>
    public static FontFace Default => DefaultFace.Value;

    public static FontFace Load(string path, int faceIndex = 0) => FromBytes(File.ReadAllBytes(path), path, faceIndex);

    /// <summary>A face of font file bytes; <paramref name="name"/> names them in messages and atlas pages.</summary>
    public static FontFace FromBytes(byte[] bytes, string name, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(faceIndex);
        if (bytes.Length < 12) throw new InvalidDataException($"'{name}' is not a font file.");
        return new FontFace(name, faceIndex, bytes);
    }

    public FontMetrics MetricsAt(float pixelSize)
    {
        var scale = ScaleFor(pixelSize);
        return new FontMetrics(unitsAscent * scale, -unitsDescent * scale, unitsLineGap * scale);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public float Advance(int codepoint, float pixelSize)
    {
        int advance, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(info, GlyphIndex(codepoint), &advance, &leftBearing);
        return advance * ScaleFor(pixelSize);
    }

    public float Kerning(int left, int right, float pixelSize) =>
        info.kern == 0 && info.gpos == 0 ? 0 : StbTrueType.stbtt_GetGlyphKernAdvance(info, GlyphIndex(left), GlyphIndex(right)) * ScaleFor(pixelSize);

    /// <summary>
    /// Coverage bitmap of a glyph at an integer pixel size, placed relative to the pen on the baseline.
    /// A damaged glyph, or one larger than an atlas page, is empty.
    /// </summary>
    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        var glyph = GlyphIndex(codepoint);
        if (outlines?.Readable(glyph) == false) return new GlyphBitmap(0, 0, 0, 0, []);
        var scale = ScaleFor(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        long width = Math.Max(0L, (long)x1 - x0), height = Math.Max(0L, (long)y1 - y0);
        if (width > GlyphAtlas.PageSize || height > GlyphAtlas.PageSize) return new GlyphBitmap(0, 0, x0, y0, []);
        var coverage = new byte[width * height];
        if (coverage.Length > 0)
        {
            fixed (byte* output = coverage)
                StbTrueType.stbtt_MakeGlyphBitmap(info, output, (int)width, (int)height, (int)width, scale, scale, glyph);
        }
        return new GlyphBitmap((int)width, (int)height, x0, y0, coverage);
    }

    /// <summary>The glyph stb maps the code to; a damaged map's glyph past the last one is the missing glyph.</summary>
    private int GlyphIndex(int codepoint)
    {
        // Glyph numbers are 16-bit: a map's delta wraps around, where stb's sum may come out negative.
        var glyph = StbTrueType.stbtt_FindGlyphIndex(info, codepoint) & 0xFFFF;
        return glyph < info.numGlyphs ? glyph : 0;
    }

    private GlyphOutlines? Outlines(Dictionary<string, (int Offset, int Length)> tables)
    {
        if (!tables.TryGetValue("glyf", out var glyf) || !tables.TryGetValue("loca", out var loca)) return null;
        var format = FontTables.LocationFormat(data, tables["head"]);
        return format >= 2 ? null : new GlyphOutlines(data, glyf, loca, longOffsets: format != 0, info.numGlyphs);
    }

    // stb looks pairs up without bounds: a damaged table means no kerning from it.
    private void LeaveDamagedKerningUnread(Dictionary<string, (int Offset, int Length)> tables)
    {
        if (info.kern != 0 && !KerningTables.KernReadable(data.AsSpan(tables["kern"].Offset, tables["kern"].Length))) info.kern = 0;
        if (info.gpos != 0 && !KerningTables.PositioningReadable(data.AsSpan(tables["GPOS"].Offset, tables["GPOS"].Length))) info.gpos = 0;
    }

    private float ScaleFor(float pixelSize) => unitsPerEmScale * pixelSize;

    // stb reads CFF outlines only when there are no TrueType ones.
    private static (int Offset, int Length)? CffOutlines(Dictionary<string, (int Offset, int Length)> tables) =>
        !tables.ContainsKey("glyf") && tables.TryGetValue("CFF ", out var cff) ? cff : null;

    private void Initialize(byte* bytes, (int Offset, int Length)? cff)
    {
        if (cff is var (cffOffset, cffLength) && CffTables.Problem(bytes + cffOffset, cffLength) is { } problem)
            throw new InvalidDataException($"'{Path}' has no readable font face {FaceIndex}: {problem}.");
        var offset = StbTrueType.stbtt_GetFontOffsetForIndex(bytes, FaceIndex);
        if (offset < 0 || !Initialized(bytes, offset))
            throw new InvalidDataException($"'{Path}' has no readable font face {FaceIndex}.");
        if (cff is var (start, length)) CffTables.Bound(info, bytes + start, length);
    }

    // stb raises a plain exception for a face without a Unicode character map.
    private bool Initialized(byte* bytes, int offset)
    {
        try
        {
            return StbTrueType.stbtt_InitFont(info, bytes, offset) != 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{Path}' has no readable font face {FaceIndex}: {e.Message}", e);
        }
    }
}
