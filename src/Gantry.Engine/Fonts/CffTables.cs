using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Gantry.Engine.Fonts;

/// <summary>
/// Keeps stb's reading of CFF outlines inside the 'CFF ' table. stb opens the table as 512 MB long,
/// so before it reads, the structures it follows while loading (the header, the name, top
/// dictionary, string and global subroutine indexes, the private dictionary and its subroutines, the
/// font dictionaries and the charstrings) must lie in the table; once loaded, the buffers it keeps
/// are cut to the table's end, which bounds everything it reads when drawing.
/// </summary>
internal static unsafe class CffTables
{
    private const int CharStringsKey = 17;
    private const int PrivateKey = 18;
    private const int SubroutinesKey = 19;
    private const int FontDictionariesKey = 0x100 | 36;
    private const int FontSelectKey = 0x100 | 37;

    /// <summary>Null when stb may load the table, else what is wrong with it.</summary>
    public static string? Problem(byte* table, int length)
    {
        var bytes = new ReadOnlySpan<byte>(table, length);
        if (length < 4) return "its CFF header is cut off";
        var at = (long)bytes[2];
        long topIndex = 0;
        for (var index = 0; index < 4; index++)
        {
            if (index == 1) topIndex = at;
            at = IndexEnd(bytes, at);
            if (at < 0) return "a CFF index lies outside its table";
        }
        var whole = stbtt__new_buf(table, (ulong)length);
        stbtt__buf_seek(&whole, (int)topIndex);
        var topIndexBuffer = stbtt__cff_get_index(&whole);
        if (stbtt__cff_index_count(&topIndexBuffer) == 0) return null;
        var top = stbtt__cff_index_get(topIndexBuffer, 0);
        if (PrivateProblem(bytes, whole, top) is { } problem) return problem;
        var (charStrings, fontDictionaries, fontSelect) = (Int(top, CharStringsKey), Int(top, FontDictionariesKey), Int(top, FontSelectKey));
        if (fontDictionaries != 0 && fontSelect != 0 && (IndexEnd(bytes, fontDictionaries) < 0 || fontSelect >= length))
            return "its CFF font dictionaries lie outside its table";
        if (charStrings != 0 && IndexEnd(bytes, charStrings) < 0) return "its CFF charstrings lie outside its table";
        return null;
    }

    /// <summary>Cuts the buffers stb keeps for the face's CFF outlines to the end of the table.</summary>
    public static void Bound(StbTrueType.stbtt_fontinfo info, byte* table, int length)
    {
        info.cff = Cut(info.cff, table, length);
        info.charstrings = Cut(info.charstrings, table, length);
        info.gsubrs = Cut(info.gsubrs, table, length);
        info.subrs = Cut(info.subrs, table, length);
        info.fontdicts = Cut(info.fontdicts, table, length);
        info.fdselect = Cut(info.fdselect, table, length);
    }

    private static stbtt__buf Cut(stbtt__buf buffer, byte* table, int length)
    {
        if (buffer.data == null) return buffer;
        var start = buffer.data - table;
        buffer.size = start < 0 || start > length ? 0 : (int)Math.Min(buffer.size, length - start);
        buffer.cursor = Math.Min(buffer.cursor, buffer.size);
        return buffer;
    }

    // stb reads the private dictionary's subroutines from where the top dictionary says.
    private static string? PrivateProblem(ReadOnlySpan<byte> bytes, stbtt__buf whole, stbtt__buf top)
    {
        var place = stackalloc uint[2];
        place[0] = place[1] = 0;
        stbtt__dict_get_ints(&top, PrivateKey, 2, place);
        var (size, offset) = ((long)place[0], (long)place[1]);
        if (size == 0 || offset == 0) return null;
        if (offset + size > bytes.Length) return "its CFF private dictionary lies outside its table";
        var privateDictionary = stbtt__buf_range(&whole, (int)offset, (int)size);
        var subroutines = Int(privateDictionary, SubroutinesKey);
        return subroutines != 0 && IndexEnd(bytes, offset + subroutines) < 0 ? "its CFF subroutines lie outside its table" : null;
    }

    private static long Int(stbtt__buf dictionary, int key)
    {
        uint value = 0;
        stbtt__dict_get_ints(&dictionary, key, 1, &value);
        return value;
    }

    /// <summary>Where the index at <paramref name="at"/> ends, as stb skips it; -1 when it does not lie in the table.</summary>
    private static long IndexEnd(ReadOnlySpan<byte> bytes, long at)
    {
        if (at < 0 || at + 2 > bytes.Length) return -1;
        var count = bytes[(int)at] << 8 | bytes[(int)at + 1];
        if (count == 0) return at + 2;
        if (at + 3 > bytes.Length) return -1;
        var offsetSize = bytes[(int)at + 2];
        if (offsetSize is < 1 or > 4) return -1;
        var last = at + 3 + (long)offsetSize * count;
        if (last + offsetSize > bytes.Length) return -1;
        long lastOffset = 0;
        for (var i = 0; i < offsetSize; i++) lastOffset = lastOffset << 8 | bytes[(int)last + i];
        var end = last + offsetSize + lastOffset - 1;
        return lastOffset < 1 || end > bytes.Length ? -1 : end;
    }
}
