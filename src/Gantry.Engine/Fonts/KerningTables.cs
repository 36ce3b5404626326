using static Gantry.Engine.Fonts.FontTables;

namespace Gantry.Engine.Fonts;

/// <summary>
/// Checks the kerning ('kern') and pair positioning ('GPOS') tables along every path stb's kerning
/// lookups may follow for any pair of glyphs, since stb reads them unchecked. A table that fails is
/// left unread: its font draws without that kerning instead of reading outside the file.
/// </summary>
internal static class KerningTables
{
    /// <summary>Whether stb may look pairs up in a 'kern' table: it reads the first subtable's pairs.</summary>
    public static bool KernReadable(ReadOnlySpan<byte> kern)
    {
        if (kern.Length < 4) return false;
        if (U16(kern, 2) < 1) return true;
        if (kern.Length < 10) return false;
        if (U16(kern, 8) != 1) return true;
        return kern.Length >= 12 && 18L + 6L * U16(kern, 10) <= kern.Length;
    }

    /// <summary>Whether stb may look pairs up in a 'GPOS' table: it reads the pair adjustment lookups of version 1.0.</summary>
    public static bool PositioningReadable(ReadOnlySpan<byte> gpos)
    {
        if (gpos.Length < 4) return false;
        if (U16(gpos, 0) != 1 || U16(gpos, 2) != 0) return true;
        if (gpos.Length < 10) return false;
        var lookups = U16(gpos, 8);
        if (!Fits(gpos, lookups, 2) || !Fits(gpos, lookups + 2, 2L * U16(gpos, lookups))) return false;
        for (var i = 0; i < U16(gpos, lookups); i++)
        {
            var lookup = lookups + U16(gpos, lookups + 2 + 2 * i);
            if (!Fits(gpos, lookup, 6)) return false;
            if (U16(gpos, lookup) != 2) continue;
            var subtables = U16(gpos, lookup + 4);
            if (!Fits(gpos, lookup + 6, 2L * subtables)) return false;
            for (var s = 0; s < subtables; s++)
            {
                if (!PairSubtableReadable(gpos, lookup + U16(gpos, lookup + 6 + 2 * s))) return false;
            }
        }
        return true;
    }

    private static bool PairSubtableReadable(ReadOnlySpan<byte> gpos, int table)
    {
        if (!Fits(gpos, table, 4)) return false;
        var lastCovered = LastCoverageIndex(gpos, table + U16(gpos, table + 2));
        if (lastCovered == -2) return false;
        // stb reads nothing more when no glyph is covered.
        if (lastCovered == -1) return true;
        var format = U16(gpos, table);
        if (format is not (1 or 2)) return true;
        if (!Fits(gpos, table, 8)) return false;
        if (U16(gpos, table + 4) != 4 || U16(gpos, table + 6) != 0) return true;
        return format == 1 ? PairSetsReadable(gpos, table, lastCovered) : ClassPairsReadable(gpos, table);
    }

    // stb reads a pair set's place for any covered index before comparing it with the count.
    private static bool PairSetsReadable(ReadOnlySpan<byte> gpos, int table, int lastCovered)
    {
        if (!Fits(gpos, table + 10, 2L * (lastCovered + 1))) return false;
        for (var index = 0; index <= lastCovered; index++)
        {
            var set = table + U16(gpos, table + 10 + 2 * index);
            if (!Fits(gpos, set, 2) || !Fits(gpos, set + 2, 4L * U16(gpos, set))) return false;
        }
        return true;
    }

    private static bool ClassPairsReadable(ReadOnlySpan<byte> gpos, int table)
    {
        if (!Fits(gpos, table, 16)) return false;
        if (!ClassesReadable(gpos, table + U16(gpos, table + 8)) || !ClassesReadable(gpos, table + U16(gpos, table + 10))) return false;
        return Fits(gpos, table + 16, 2L * U16(gpos, table + 12) * U16(gpos, table + 14));
    }

    private static bool ClassesReadable(ReadOnlySpan<byte> gpos, int classes)
    {
        if (!Fits(gpos, classes, 2)) return false;
        return U16(gpos, classes) switch
        {
            1 => Fits(gpos, classes, 6) && Fits(gpos, classes + 6, 2L * U16(gpos, classes + 4)),
            2 => Fits(gpos, classes, 4) && Fits(gpos, classes + 4, 6L * U16(gpos, classes + 2)),
            _ => true,
        };
    }

    /// <summary>The highest index the coverage table can give; -1 when it covers nothing, -2 when it is cut off.</summary>
    private static int LastCoverageIndex(ReadOnlySpan<byte> gpos, int coverage)
    {
        if (!Fits(gpos, coverage, 4)) return -2;
        var count = U16(gpos, coverage + 2);
        switch (U16(gpos, coverage))
        {
            case 1:
                return Fits(gpos, coverage + 4, 2L * count) ? count - 1 : -2;
            case 2:
                if (!Fits(gpos, coverage + 4, 6L * count)) return -2;
                var last = -1;
                for (var range = coverage + 4; range < coverage + 4 + 6 * count; range += 6)
                {
                    var (first, end) = (U16(gpos, range), U16(gpos, range + 2));
                    if (end >= first) last = Math.Max(last, U16(gpos, range + 4) + end - first);
                }
                return last;
            default:
                return -1;
        }
    }
}
