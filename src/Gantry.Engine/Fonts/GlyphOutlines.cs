using System.Buffers.Binary;

namespace Gantry.Engine.Fonts;

/// <summary>
/// Checks a TrueType glyph outline the way stb walks it, before stb reads it: the header, the
/// contour ends, the flags and coordinates of a simple glyph, the components of a compound one and
/// the glyphs those name. stb reads them unchecked and recurses into components without a limit, so a
/// damaged glyph would read outside the file or overflow the stack. Answers are kept per glyph.
/// </summary>
internal sealed class GlyphOutlines
{
    // Deeper compounds, or more points than this in all, are damage rather than type design.
    private const int MaxDepth = 16;
    private const int MaxPoints = 1 << 16;
    private const int Unchecked = 0;
    private const int Checking = -1;
    private const int Damaged = -2;

    private readonly byte[] file;
    private readonly (int Offset, int Length) glyf;
    private readonly (int Offset, int Length) loca;
    private readonly bool longOffsets;
    private readonly int glyphCount;

    // Per glyph: one of the states above, or 1 + the most points stb may make of it.
    private readonly int[] points;
    private readonly byte[] depths;

    public GlyphOutlines(byte[] file, (int Offset, int Length) glyf, (int Offset, int Length) loca, bool longOffsets, int glyphCount)
    {
        (this.file, this.glyf, this.loca, this.longOffsets, this.glyphCount) = (file, glyf, loca, longOffsets, glyphCount);
        points = new int[glyphCount];
        depths = new byte[glyphCount];
    }

    /// <summary>Whether stb may read the glyph's outline; a glyph it skips (unknown or empty) is readable.</summary>
    public bool Readable(int glyph)
    {
        if (glyph < 0 || glyph >= glyphCount) return true;
        lock (points) return Check(glyph) > 0;
    }

    private int Check(int glyph)
    {
        if (points[glyph] == Checking) return Damaged;
        if (points[glyph] != Unchecked) return points[glyph];
        points[glyph] = Checking;
        var (count, depth) = Measure(glyph);
        points[glyph] = count < 0 || count > MaxPoints || depth > MaxDepth ? Damaged : count + 1;
        depths[glyph] = (byte)Math.Min(depth, byte.MaxValue);
        return points[glyph];
    }

    /// <summary>The most points stb makes of the glyph and how deep its components go; -1 points when damaged.</summary>
    private (int Points, int Depth) Measure(int glyph)
    {
        var (start, end) = Extent(glyph);
        if (start == end) return (0, 0);
        var bytes = new ReadOnlySpan<byte>(file, start, end - start);
        if (bytes.Length < 10) return (-1, 0);
        var contours = BinaryPrimitives.ReadInt16BigEndian(bytes);
        if (contours > 0) return (SimplePoints(bytes, contours), 0);
        return contours < 0 ? CompoundPoints(bytes) : (0, 0);
    }

    /// <summary>Where the glyph's bytes lie in the file, as stb finds them.</summary>
    private (int Start, int End) Extent(int glyph)
    {
        long Location(int index) => longOffsets
            ? BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(loca.Offset + 4 * index))
            : 2L * BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(loca.Offset + 2 * index));
        var (from, to) = (Location(glyph), Location(glyph + 1));
        if (from == to) return (0, 0);
        // Locations out of order leave the glyph's length unknown: at most the rest of the table.
        var limit = to > from ? to : glyf.Length;
        return (glyf.Offset + (int)from, glyf.Offset + (int)Math.Min(limit, glyf.Length));
    }

    private static int SimplePoints(ReadOnlySpan<byte> bytes, int contours)
    {
        var at = 10 + 2 * contours;
        if (at + 2 > bytes.Length) return -1;
        var previousEnd = -1;
        for (var contour = 0; contour < contours; contour++)
        {
            var contourEnd = BinaryPrimitives.ReadUInt16BigEndian(bytes[(10 + 2 * contour)..]);
            if (contourEnd <= previousEnd) return -1;
            previousEnd = contourEnd;
        }
        at += 2 + BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]);
        var count = previousEnd + 1;
        var flags = new byte[count];
        for (var point = 0; point < count;)
        {
            if (at >= bytes.Length) return -1;
            var flag = bytes[at++];
            var repeats = 0;
            if ((flag & 8) != 0)
            {
                if (at >= bytes.Length) return -1;
                repeats = bytes[at++];
            }
            for (var copy = 0; copy <= repeats && point < count; copy++) flags[point++] = flag;
        }
        foreach (var flag in flags) at += CoordinateSize(flag, shortBit: 2, sameBit: 16) + CoordinateSize(flag, shortBit: 4, sameBit: 32);
        if (at > bytes.Length) return -1;
        return OpensOnLoneOffCurvePoint(bytes, contours, flags) ? -1 : count + 2 * contours;
    }

    private static int CoordinateSize(byte flag, int shortBit, int sameBit) =>
        (flag & shortBit) != 0 ? 1 : (flag & sameBit) != 0 ? 0 : 2;

    // stb starts such a contour on the point after it, reading past the last one or skipping the next contour's start.
    private static bool OpensOnLoneOffCurvePoint(ReadOnlySpan<byte> bytes, int contours, byte[] flags)
    {
        var first = 0;
        for (var contour = 0; contour < contours; contour++)
        {
            var last = BinaryPrimitives.ReadUInt16BigEndian(bytes[(10 + 2 * contour)..]);
            if (first == last && (flags[first] & 1) == 0) return true;
            first = last + 1;
        }
        return false;
    }

    private (int Points, int Depth) CompoundPoints(ReadOnlySpan<byte> bytes)
    {
        var (total, deepest) = (0L, 0);
        var at = 10;
        bool more;
        do
        {
            if (at + 4 > bytes.Length) return (-1, 0);
            var flags = BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]);
            var component = BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 2)..]);
            // As stb reads them: offsets only when given as x and y values.
            at += 4 + ((flags & 2) == 0 ? 0 : (flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > bytes.Length) return (-1, 0);
            if (component < glyphCount)
            {
                var known = Check(component);
                if (known == Damaged) return (-1, 0);
                total += known - 1;
                deepest = Math.Max(deepest, depths[component]);
            }
            if (total > MaxPoints) return (-1, 0);
            more = (flags & 0x20) != 0;
        }
        while (more);
        return ((int)total, deepest + 1);
    }
}
