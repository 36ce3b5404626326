using System.Buffers.Binary;
using System.Text;

namespace Gantry.Engine.Fonts;

/// <summary>
/// Checks the parts of a font file that stb follows without bounds checks, before it reads them:
/// the collection header, the table directory, the tables it reads at fixed offsets, the character
/// map it looks codes up in, the glyph locations and metrics. A truncated or damaged file would
/// otherwise make stb read outside the bytes and bring the process down. Single glyphs are checked
/// when drawn (<see cref="GlyphOutlines"/>), kerning and CFF outlines when loaded
/// (<see cref="KerningTables"/>, <see cref="CffTables"/>).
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
        for (var record = (int)start + 12; record < start + 12 + 16 * count; record += 16)
        {
            var tag = Encoding.ASCII.GetString(file.Slice(record, 4));
            var (offset, length) = (U32(file, record + 8), U32(file, record + 12));
            if (!Fits(file, offset, length)) return $"its table '{tag}' lies past the end of the file";
            if (MinimumLengths.TryGetValue(tag, out var least) && length < least) return $"its table '{tag}' is too short";
        }
        var tables = Tables(file, faceIndex);
        return HeaderProblem(file, tables) ?? CharacterMapProblem(file, tables) ?? GlyphProblem(file, tables);
    }

    /// <summary>The face's tables by tag, as stb finds them (the first of a name); the directory must be sound.</summary>
    public static Dictionary<string, (int Offset, int Length)> Tables(ReadOnlySpan<byte> file, int faceIndex)
    {
        var start = (int)FaceStart(file, faceIndex);
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var record = start + 12; record < start + 12 + 16 * U16(file, start + 4); record += 16)
            tables.TryAdd(Encoding.ASCII.GetString(file.Slice(record, 4)), ((int)U32(file, record + 8), (int)U32(file, record + 12)));
        return tables;
    }

    /// <summary>How stb finds glyph locations: 0 short, another value below 2 long, 2 and above none.</summary>
    public static int LocationFormat(ReadOnlySpan<byte> file, (int Offset, int Length) head) => (short)U16(file, head.Offset + 50);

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
                // stb looks codes up to the length the map gives.
                0 => Fits(map, at, 4) ? Math.Max(262L, U16(map, at + 2)) : 262L,
                4 => Fits(map, at, 8) ? 16L + 4L * U16(map, at + 6) : 8L,
                6 => Fits(map, at, 10) ? 10L + 2L * U16(map, at + 8) : 10L,
                12 or 13 => Fits(map, at, 16) ? 16L + 12L * U32(map, at + 12) : 16L,
                _ => 0L,
            };
            if (!Fits(map, at, needed)) return $"a character map of format {format} is cut off";
            if (format == 4 && SegmentProblem(map, (int)at) is { } problem) return problem;
        }
        return null;
    }

    /// <summary>
    /// stb's segment search trusts the map's search fields, and its glyph lookups its range offsets:
    /// both must keep to the segments and the table.
    /// </summary>
    private static string? SegmentProblem(ReadOnlySpan<byte> map, int at)
    {
        var segments = U16(map, at + 6) / 2;
        if (segments == 0) return "a character map of format 4 has no segments";
        var selector = (int)Math.Log2(segments);
        var searchRange = 2 << selector;
        if (U16(map, at + 8) != searchRange || U16(map, at + 10) != selector || U16(map, at + 12) != 2 * segments - searchRange)
            return "a character map's search fields do not match its segments";
        var rangeOffsets = at + 16 + 6 * segments;
        for (var segment = 0; segment < segments; segment++)
        {
            var (end, start, rangeOffset) = (U16(map, at + 14 + 2 * segment), U16(map, at + 16 + 2 * segments + 2 * segment), U16(map, rangeOffsets + 2 * segment));
            if (rangeOffset != 0 && start <= end && !Fits(map, rangeOffsets + 2L * segment + rangeOffset + 2L * (end - start), 2))
                return "a character map segment points outside its table";
        }
        return null;
    }

    // Every size divides by the em; stb reads the metrics of glyphs past the long ones from the last long one.
    private static string? HeaderProblem(ReadOnlySpan<byte> file, Dictionary<string, (int Offset, int Length)> tables)
    {
        if (tables.TryGetValue("head", out var head) && U16(file, head.Offset + 18) is < 16 or > 16384) return "its em size is out of range";
        if (tables.TryGetValue("hhea", out var hhea) && U16(file, hhea.Offset + 34) == 0) return "it has no horizontal metrics";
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
        var locationFormat = LocationFormat(file, head);
        if (locationFormat >= 2) return null;
        var longOffsets = locationFormat != 0;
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

    internal static bool Fits(ReadOnlySpan<byte> bytes, long offset, long length) => offset >= 0 && length >= 0 && offset + length <= bytes.Length;

    internal static int U16(ReadOnlySpan<byte> bytes, long at) => BinaryPrimitives.ReadUInt16BigEndian(bytes[(int)at..]);

    private static uint U32(ReadOnlySpan<byte> bytes, long at) => BinaryPrimitives.ReadUInt32BigEndian(bytes[(int)at..]);
}
