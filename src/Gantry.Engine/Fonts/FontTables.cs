using System.Buffers.Binary;
using System.Text;

namespace Gantry.Engine.Fonts;

/// <summary>
/// Checks the parts of a font file that stb follows without bounds checks, before it reads them:
/// the collection header, the table directory, the tables it reads at fixed offsets, the character
/// map records and the glyph locations. A truncated or damaged file would otherwise make stb read
/// outside the bytes and bring the process down. The insides of single glyphs, kerning and
/// positioning tables are not checked.
/// </summary>
internal static class FontTables
{
    // The least lengths of the tables stb reads at fixed offsets.
    private static readonly Dictionary<string, int> MinimumLengths = new(StringComparer.Ordinal)
    {
        ["head"] = 54,
        ["hhea"] = 36,
        ["maxp"] = 6,
        ["cmap"] = 4,
    };

    /// <summary>Null when stb may read the face, else what is wrong with the file.</summary>
    public static string? Problem(ReadOnlySpan<byte> file, int faceIndex)
    {
        var start = FaceStart(file, faceIndex);
        if (start < 0) return "the collection has no such face";
        if (!Fits(file, start, 12)) return "its table directory is cut off";
        var count = U16(file, start + 4);
        if (!Fits(file, start + 12, 16L * count)) return "its table directory is cut off";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var record = (int)start + 12; record < start + 12 + 16 * count; record += 16)
        {
            var tag = Encoding.ASCII.GetString(file.Slice(record, 4));
            var (offset, length) = (U32(file, record + 8), U32(file, record + 12));
            if (!Fits(file, offset, length)) return $"its table '{tag}' lies past the end of the file";
            if (MinimumLengths.TryGetValue(tag, out var least) && length < least) return $"its table '{tag}' is too short";
            // stb takes the first table of a name.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        return CharacterMapProblem(file, tables) ?? GlyphProblem(file, tables);
    }

    /// <summary>Where the face's table directory starts, as stb finds it; -1 when the collection has no such face.</summary>
    private static long FaceStart(ReadOnlySpan<byte> file, int faceIndex)
    {
        if (!Fits(file, 0, 4) || !file[..4].SequenceEqual("ttcf"u8)) return 0;
        if (!Fits(file, 0, 12) || faceIndex >= U32(file, 8) || !Fits(file, 12 + 4L * faceIndex, 4)) return -1;
        return U32(file, 12 + 4 * faceIndex);
    }

    /// <summary>The character maps stb may pick (Unicode ones) must hold the arrays it reads.</summary>
    private static string? CharacterMapProblem(ReadOnlySpan<byte> file, Dictionary<string, (int Offset, int Length)> tables)
    {
        if (!tables.TryGetValue("cmap", out var cmap)) return null;
        var map = file.Slice(cmap.Offset, cmap.Length);
        var count = U16(map, 2);
        if (!Fits(map, 4, 8L * count)) return "its character map records are cut off";
        for (var record = 4; record < 4 + 8 * count; record += 8)
        {
            var (platform, encoding) = (U16(map, record), U16(map, record + 2));
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10)) continue;
            var at = (long)U32(map, record + 4);
            if (!Fits(map, at, 2)) return "a character map lies outside its table";
            var format = U16(map, at);
            var needed = format switch
            {
                0 => 262L,
                4 => Fits(map, at, 8) ? 16L + 4L * U16(map, at + 6) : 8L,
                6 => Fits(map, at, 10) ? 10L + 2L * U16(map, at + 8) : 10L,
                12 or 13 => Fits(map, at, 16) ? 16L + 12L * U32(map, at + 12) : 16L,
                _ => 0L,
            };
            if (!Fits(map, at, needed)) return $"a character map of format {format} is cut off";
        }
        return null;
    }

    private static string? GlyphProblem(ReadOnlySpan<byte> file, Dictionary<string, (int Offset, int Length)> tables)
    {
        if (!tables.TryGetValue("head", out var head)) return null;
        var glyphs = tables.TryGetValue("maxp", out var maxp) ? U16(file, maxp.Offset + 4) : 0xFFFF;
        if (tables.TryGetValue("hhea", out var hhea) && tables.TryGetValue("hmtx", out var hmtx))
        {
            var longMetrics = U16(file, hhea.Offset + 34);
            if (4L * longMetrics + 2L * Math.Max(0, glyphs - longMetrics) > hmtx.Length) return "its horizontal metrics are cut off";
        }
        if (!tables.TryGetValue("glyf", out var glyf) || !tables.TryGetValue("loca", out var loca)) return null;
        var longOffsets = U16(file, head.Offset + 50) == 1;
        var entrySize = longOffsets ? 4 : 2;
        if ((glyphs + 1L) * entrySize > loca.Length) return "its glyph locations are cut off";
        for (var glyph = 0; glyph <= glyphs; glyph++)
        {
            var at = loca.Offset + glyph * entrySize;
            var offset = longOffsets ? U32(file, at) : 2L * U16(file, at);
            if (offset > glyf.Length) return $"glyph {glyph} lies outside the glyph table";
        }
        return null;
    }

    private static bool Fits(ReadOnlySpan<byte> bytes, long offset, long length) => offset >= 0 && length >= 0 && offset + length <= bytes.Length;

    private static int U16(ReadOnlySpan<byte> bytes, long at) => BinaryPrimitives.ReadUInt16BigEndian(bytes[(int)at..]);

    private static uint U32(ReadOnlySpan<byte> bytes, long at) => BinaryPrimitives.ReadUInt32BigEndian(bytes[(int)at..]);
}
