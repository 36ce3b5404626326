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

    private FontFace(string path, int faceIndex, byte[] fileBytes)
    {
        Path = path;
        FaceIndex = faceIndex;
        data = GC.AllocateArray<byte>(fileBytes.Length, pinned: true);
        fileBytes.CopyTo(data, 0);
        // stb follows the file's offsets unchecked: a damaged file must not reach it.
        if (FontTables.Problem(data, faceIndex) is { } problem) throw new InvalidDataException($"'{path}' has no readable font face {faceIndex}: {problem}.");
        fixed (byte* bytes = data)
        {
            var offset = StbTrueType.stbtt_GetFontOffsetForIndex(bytes, faceIndex);
            if (offset < 0 || !Initialized(bytes, offset))
                throw new InvalidDataException($"'{path}' has no readable font face {faceIndex}.");
        }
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

    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0;

    public float Advance(int codepoint, float pixelSize)
    {
        int advance, leftBearing;
        StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &leftBearing);
        return advance * ScaleFor(pixelSize);
    }

    public float Kerning(int left, int right, float pixelSize) =>
        StbTrueType.stbtt_GetCodepointKernAdvance(info, left, right) * ScaleFor(pixelSize);

    /// <summary>Coverage bitmap of a glyph at an integer pixel size, placed relative to the pen on the baseline.</summary>
    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        var scale = ScaleFor(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        int width = Math.Max(0, x1 - x0), height = Math.Max(0, y1 - y0);
        var coverage = new byte[width * height];
        if (coverage.Length > 0)
        {
            fixed (byte* output = coverage)
                StbTrueType.stbtt_MakeCodepointBitmap(info, output, width, height, width, scale, scale, codepoint);
        }
        return new GlyphBitmap(width, height, x0, y0, coverage);
    }

    private float ScaleFor(float pixelSize) => unitsPerEmScale * pixelSize;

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
