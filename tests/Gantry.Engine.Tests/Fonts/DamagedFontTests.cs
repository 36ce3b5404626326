/*
 * Builds small font files byte by byte, damages one detail at a time and checks that FontFace
 * refuses the file, draws the bad glyph empty or ignores the bad kerning. Font, Glyphs and Cff put
 * together the tables of a file, and Assemble writes them behind a table directory. Damage comes
 * from their parameters, from broken content, or from Patched, which overwrites bytes in a
 * finished file. In files from Glyphs, glyph 0 is '@', glyph 1 'A', glyph 2 'B' and so on, which
 * is how the tests address them.
 */
using System.Buffers.Binary;
using System.Text;
using Gantry.Engine.Fonts;

namespace Gantry.Engine.Tests.Fonts;

/// <summary>Damaged font files are refused as unreadable; before the checks, stb read outside them and the process died.</summary>
public class DamagedFontTests
{
    [Fact]
    public void A_font_file_cut_short_is_refused_and_the_whole_file_still_reads()
    {
        var whole = File.ReadAllBytes(FontFace.Default.Path);

        // The first third still holds the directory, whose entries then point beyond the bytes
        // that are left.
        var error = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(whole[..(whole.Length / 3)], "cut.ttc"));
        Assert.Contains("lies past the end of the file", error.Message);
        // The same bytes uncut must load, which shows that the cut alone caused the refusal. The
        // default font has to contain this character.
        Assert.True(FontFace.FromBytes(whole, "whole.ttc").HasGlyph('中'));
    }

    /// <summary>
    /// Each row holds the damage, the file, the face index and a part of the expected message.
    /// Offsets given to Patched count from the start of the named table. This is a property and not
    /// an initialised field, because static fields are set in textual order and Triangle and Empty,
    /// declared further down, would still be null.
    /// </summary>
    public static TheoryData<string, byte[], int, string> DamagedFiles => new()
    {
        { "a table placed past the end", Font(headOffset: 0x7FFF_FF00), 0, "its table 'head' lies past the end of the file" },
        { "a directory longer than the file", Font(tableCount: 400), 0, "its table directory is cut off" },
        { "a character map whose arrays are cut off", Font(unicodeMap: true, segmentsTimesTwo: 400), 0, "a character map of format 4 is cut off" },
        { "glyph locations past the glyph table", Font(glyphLocation: 500), 0, "glyph 1 lies outside the glyph table" },
        { "no Unicode character map", Font(), 0, "does not have a table mapping" },
        { "a collection without the face", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16], 1, "the collection has no such face" },
        { "an em size of nothing", Patched(Glyphs([Empty, Triangle]), "head", 18, 0, 0), 0, "its em size is out of range" },
        { "no long horizontal metrics", Patched(Glyphs([Empty, Triangle]), "hhea", 34, 0, 0), 0, "it has no horizontal metrics" },
        // stb reads a location format of -1 as long offsets.
        { "short glyph locations marked -1", Patched(Font(), "head", 50, 0xFF, 0xFF), 0, "its glyph locations are cut off" },
        { "a character map whose search fields are wrong", Patched(Glyphs([Empty, Triangle]), "cmap", 12 + 10, 0, 5), 0, "search fields do not match" },
        { "a character map segment reaching past its table", Patched(Glyphs([Empty, Triangle]), "cmap", 12 + 28, 0x10, 0), 0, "segment points outside its table" },
        { "a CFF name index past its table", Cff(1, 0, 4, 1, 0, 1, 1, 1, 80), 0, "a CFF index lies outside its table" },
        // A top dictionary giving the charstrings at 4096: 28 is a 16-bit operand, 17 the key.
        { "CFF charstrings past their table", Cff(1, 0, 4, 1, 0, 0, 0, 1, 1, 1, 5, 28, 0x10, 0, 17, 0, 0, 0, 0), 0, "its CFF charstrings lie outside its table" },
        // A private dictionary of 4 bytes at 4096: 139 + n is the operand n, 18 the key.
        { "a CFF private dictionary past its table", Cff(1, 0, 4, 1, 0, 0, 0, 1, 1, 1, 6, 143, 28, 0x10, 0, 18, 0, 0, 0, 0), 0, "its CFF private dictionary lies outside its table" },
    };

    [Fact]
    public void A_font_of_CFF_outlines_draws()
    {
        // Needs this font installed on the machine; the exclamation mark just silences the
        // compiler about a null result.
        var face = FontFace.Load(FontLocator.FindInstalled("NimbusSans-Regular.otf")!);

        var letter = face.Rasterize('A', 32);
        Assert.True(letter.Width > 10 && letter.Height > 10);
        // A fully covered pixel shows that the letter's inside is filled, not merely that a bitmap
        // of some size came back.
        Assert.Contains(letter.Coverage, alpha => alpha == 255);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_font_file_is_refused_as_unreadable(string damage, byte[] file, int faceIndex, string reason)
    {
        // The damage text also serves as the font's name, so it identifies the row in either role.
        var error = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(file, damage, faceIndex));
        Assert.Contains(reason, error.Message);
    }

    // A triangle: one contour of three on-curve points given as words, over a 1000-unit box.
    private static readonly byte[] Triangle = [0, 1, 0, 0, 0, 0, 0x03, 0xE8, 0x03, 0xE8, 0, 2, 0, 0, 1, 1, 1, 0, 0, 0x01, 0xF4, 0x01, 0xF4, 0, 0, 0x03, 0xE8, 0xFC, 0x18];
    /// <summary>
    /// No bytes at all: the glyph's start and end locations coincide, which stands for a glyph
    /// without an outline.
    /// </summary>
    private static readonly byte[] Empty = [];

    /// <summary>
    /// Outlines to be placed as glyph 1 of the four-glyph file below. The compound rows depend on
    /// that order: glyph 1 is the outline itself, 2 the sound triangle and 3 a compound made of
    /// glyph 1.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedOutlines => new()
    {
        { "a compound made of itself", [0xFF, 0xFF, 0, 0, 0, 0, 0x03, 0xE8, 0x03, 0xE8, 0, 2, 0, 1, 0, 0] },
        { "a compound made of a compound made of it", [0xFF, 0xFF, 0, 0, 0, 0, 0x03, 0xE8, 0x03, 0xE8, 0, 2, 0, 3, 0, 0] },
        { "a compound whose component runs past the glyph", [0xFF, 0xFF, 0, 0, 0, 0, 0x03, 0xE8, 0x03, 0xE8, 0, 0x0B, 0, 2, 0, 0] },
        { "points past the glyph", [0, 1, 0, 0, 0, 0, 0x03, 0xE8, 0x03, 0xE8, 0x7F, 0xFF, 0, 0, 1] },
        { "contour ends out of order", [0, 2, 0, 0, 0, 0, 0x03, 0xE8, 0x03, 0xE8, 0, 2, 0, 1, 0, 0, 0x37, 0x37, 0x37, 0, 0, 0, 0, 0, 0] },
        { "a last contour of one off-curve point", [0, 1, 0, 0, 0, 0, 0x03, 0xE8, 0x03, 0xE8, 0, 0, 0, 0, 0x30] },
    };

    [Theory]
    [MemberData(nameof(DamagedOutlines))]
    public void A_damaged_glyph_draws_empty_and_the_others_still_draw(string damage, byte[] outline)
    {
        byte[] compoundOfFirst = [0xFF, 0xFF, 0, 0, 0, 0, 0x03, 0xE8, 0x03, 0xE8, 0, 2, 0, 1, 0, 0];
        // In this order 'A' is the damaged outline, 'B' the triangle and 'C' the compound built
        // from 'A'.
        var face = FontFace.FromBytes(Glyphs([Empty, outline, Triangle, compoundOfFirst]), damage);

        Assert.Equal((0, 0), Size(face.Rasterize('A', 64)));
        // The compound is well formed itself but draws empty because its one component does.
        Assert.Equal((0, 0), Size(face.Rasterize('C', 64)));
        var triangle = face.Rasterize('B', 64);
        // The triangle is 1000 units wide on an em of 1000, so at size 64 it covers 64 pixels; one
        // more is allowed for rounding.
        Assert.InRange(triangle.Width, 64, 65);
        Assert.Contains(triangle.Coverage, alpha => alpha == 255);
    }

    [Fact]
    public void A_glyph_larger_than_an_atlas_page_draws_empty()
    {
        // Differs from Triangle in its bounding box alone, so it is the box, not the points, that
        // makes the glyph too large.
        byte[] huge = [0, 1, 0x80, 0, 0x80, 0, 0x7F, 0xFF, 0x7F, 0xFF, 0, 2, 0, 0, 1, 1, 1, 0, 0, 0x01, 0xF4, 0x01, 0xF4, 0, 0, 0x03, 0xE8, 0xFC, 0x18];
        var face = FontFace.FromBytes(Glyphs([Empty, huge]), "huge");

        Assert.Equal((0, 0), Size(face.Rasterize('A', GlyphAtlas.MaxPixelSize)));
    }

    private static (int, int) Size(GlyphBitmap bitmap) => (bitmap.Width, bitmap.Height);

    // 'A' 'A' kerned by nothing, then 'A' 'B' by -100; the damaged tables claim the second pair but end before it.
    private static readonly byte[] KernPairs = [0, 0, 0, 1, 0, 0, 0, 26, 0, 1, 0, 2, 0, 6, 0, 0, 0, 0, 0, 1, 0, 1, 0, 0, 0, 1, 0, 2, 0xFF, 0x9C];
    private static readonly byte[] PositionPairs = [0, 1, 0, 0, 0, 0, 0, 0, 0, 10, 0, 1, 0, 4, 0, 2, 0, 0, 0, 1, 0, 8,
        0, 1, 0, 12, 0, 4, 0, 0, 0, 1, 0, 18, 0, 1, 0, 1, 0, 1, 0, 1, 0, 2, 0xFF, 0x9C];

    /// <summary>
    /// The damaged rows cut the last six bytes off the table and store them as a table of their
    /// own, which Assemble writes directly behind. A reader that runs past the end would still find
    /// the -100 there, so the expected 0 shows that the table's own length is respected.
    /// </summary>
    public static TheoryData<string, (string, byte[])[], float> KerningTables => new()
    {
        { "a kerning pair", [("kern", KernPairs)], -100 },
        { "a kerning pair past its table", [("kern", KernPairs[..^6]), ("zzzz", KernPairs[^6..])], 0 },
        { "a positioning pair", [("GPOS", PositionPairs)], -100 },
        { "a positioning pair past its table", [("GPOS", PositionPairs[..^6]), ("zzzz", PositionPairs[^6..])], 0 },
    };

    [Theory]
    [MemberData(nameof(KerningTables))]
    public void Kerning_reads_pairs_inside_its_table_and_a_damaged_table_kerns_nothing(string table, (string, byte[])[] extra, float kerning)
    {
        var face = FontFace.FromBytes(Glyphs([Empty, Triangle, Triangle], extra), table);

        // At size 1000 on an em of 1000 one font unit is one pixel, so the stored -100 comes back
        // unscaled.
        Assert.Equal(kerning, face.Kerning('A', 'B', 1000));
        Assert.Equal(0, face.Kerning('A', 'A', 1000));
    }

    // The first segment's delta sends 'A' far past the two glyphs, or below glyph 0 before it wraps around.
    [Theory]
    [InlineData(0x10)]
    [InlineData(0x80)]
    public void A_character_map_pointing_past_the_last_glyph_gives_the_missing_glyph(byte deltaHighByte)
    {
        // The new delta is 0x1000 or 0x8000. With the first, 'A', which is 65, maps to glyph 4161;
        // with the second to 32833, which is negative as a signed 16-bit number. The file has two
        // glyphs.
        var face = FontFace.FromBytes(Patched(Glyphs([Empty, Triangle]), "cmap", 12 + 24, deltaHighByte, 0), "far");

        Assert.False(face.HasGlyph('A'));
        Assert.Equal((0f, 0), (face.Advance('A', 32), face.Rasterize('A', 32).Width));
    }

    /// <summary>
    /// A one-glyph TrueType file: character map (empty, or one format-4 map), head, hhea, hmtx,
    /// maxp, loca and an empty glyf, each damage chosen by a parameter.
    /// </summary>
    private static byte[] Font(uint? headOffset = null, int? tableCount = null, bool unicodeMap = false, int segmentsTimesTwo = 2, int glyphLocation = 0)
    {
        // Without a map the table is valid but lists none. Otherwise the segment field is written
        // high byte first, so 400 becomes 1 and 144, far more than the few bytes that follow could
        // hold.
        var cmap = unicodeMap
            ? Bytes(0, 0, 0, 1, 0, 3, 0, 1, 0, 0, 0, 12, 0, 4, 0, 24, 0, 0, (byte)(segmentsTimesTwo >> 8), (byte)segmentsTimesTwo)
            : Bytes(0, 0, 0, 0);
        var maxp = Bytes(0, 0, 0x50, 0, 0, 1);
        // Short locations store half the offset in two bytes: 500 is stored as 250, high byte 0
        // and low byte 250. An odd location would lose its last bit.
        var loca = Bytes(0, 0, (byte)(glyphLocation >> 9), (byte)(glyphLocation >> 1));
        return Assemble([("cmap", cmap), ("glyf", []), ("head", Head()), ("hhea", Hhea(1)), ("hmtx", new byte[4]), ("loca", loca), ("maxp", maxp)], headOffset, tableCount);
    }

    /// <summary>
    /// A TrueType file whose glyph i has outline <paramref name="outlines"/>[i] and shows the character '@' + i,
    /// with long glyph locations and the extra tables given.
    /// </summary>
    internal static byte[] Glyphs(byte[][] outlines, params (string Tag, byte[] Content)[] extra)
    {
        var glyf = outlines.SelectMany(outline => outline).ToArray();
        var loca = new byte[4 * (outlines.Length + 1)];
        // Entry 0 stays 0, and entry glyph + 1 gets the end of that glyph, which is also the start
        // of the next. Outlines of 0 and 29 bytes give 0, 0, 29. The loop's last part adds the
        // current length before it moves on to the next glyph.
        for (int glyph = 0, at = 0; glyph < outlines.Length; at += outlines[glyph++].Length)
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * glyph + 4), (uint)(at + outlines[glyph].Length));
        var head = Head();
        // Marks the locations as long, matching the four-byte entries written above; Head leaves
        // this at 0 for short ones.
        head[51] = 1;
        var maxp = Bytes(0, 0, 0x50, 0, (byte)(outlines.Length >> 8), (byte)outlines.Length);
        (string, byte[])[] tables = [("cmap", LetterMap(outlines.Length)), ("glyf", glyf), ("head", head), ("hhea", Hhea(outlines.Length)), ("hmtx", new byte[4 * outlines.Length]), ("loca", loca), ("maxp", maxp), .. extra];
        return Assemble(tables);
    }

    // A format-4 map of one segment, '@' to '@' + count - 1, onto glyphs 0 to count - 1, and the closing segment.
    private static byte[] LetterMap(int count)
    {
        // The map adds the delta to the character code modulo 65536. With 0xFF in front, this low
        // byte of 0xC0 makes it -64, so '@' (64) gives glyph 0 and 'A' (65) glyph 1.
        var delta = (byte)(-'@' & 0xFF);
        // The last character must fit in one byte, which limits count to 192. The segment count
        // and search fields are fixed for two segments, whatever the count.
        return Bytes(0, 0, 0, 1, 0, 3, 0, 1, 0, 0, 0, 12,
            0, 4, 0, 32, 0, 0, 0, 4, 0, 4, 0, 1, 0, 0,
            0, (byte)('@' + count - 1), 0xFF, 0xFF, 0, 0, 0, (byte)'@', 0xFF, 0xFF, 0xFF, delta, 0, 1, 0, 0, 0, 0);
    }

    /// <summary>The file with <paramref name="bytes"/> written at <paramref name="at"/> in its table <paramref name="tag"/>.</summary>
    private static byte[] Patched(byte[] file, string tag, int at, params byte[] bytes)
    {
        // Works on a copy, so the array passed in stays as it was.
        var patched = (byte[])file.Clone();
        // Directory records start at byte 12 and are 16 bytes long. The tag has to be in the
        // directory, since finding it is the loop's one regular way out.
        for (var record = 12; ; record += 16)
        {
            if (Encoding.ASCII.GetString(patched, record, 4) != tag) continue;
            /// <summary>
            /// The record's offset field gives where the table starts, and the new bytes replace
            /// old ones there without changing any length.
            /// </summary>
            bytes.CopyTo(patched, (int)BinaryPrimitives.ReadUInt32BigEndian(patched.AsSpan(record + 8)) + at);
            return patched;
        }
    }

    // A file of CFF outlines: the given 'CFF ' table and the tables stb needs besides.
    private static byte[] Cff(params byte[] table) =>
        Assemble([("cmap", LetterMap(2)), ("CFF ", table), ("head", Head()), ("hhea", Hhea(1)), ("hmtx", new byte[8]), ("maxp", Bytes(0, 0, 0x50, 0, 0, 2))]);

    private static byte[] Head()
    {
        var head = new byte[54];
        // An em of 1000 units keeps the expected pixel sizes in the tests easy to work out.
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        return head;
    }

    private static byte[] Hhea(int longMetrics)
    {
        var hhea = new byte[36];
        // The count of four-byte entries a reader expects in 'hmtx', so that table must be at
        // least four times as long.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)longMetrics);
        return hhea;
    }

    /// <summary>
    /// Writes the header, one record per table, then the contents in the order given. The two
    /// optional values falsify the directory alone: the head table is still written in its usual
    /// place, and a claimed count of 400 adds no records.
    /// </summary>
    private static byte[] Assemble((string Tag, byte[] Content)[] tables, uint? headOffset = null, int? tableCount = null)
    {
        // Seven tables give 12 + 16 * 7 = 124, where the first table's content begins.
        var directoryEnd = 12 + 16 * tables.Length;
        var file = new List<byte>(new byte[directoryEnd]);
        BinaryPrimitives.WriteUInt32BigEndian(Span(file, 0), 0x0001_0000);
        BinaryPrimitives.WriteUInt16BigEndian(Span(file, 4), (ushort)(tableCount ?? tables.Length));
        for (var i = 0; i < tables.Length; i++)
        {
            var record = 12 + 16 * i;
            // The checksum between the tag and the offset is left at zero.
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(Span(file, record));
            // The file's length at this moment is where the content will land, so it must be read
            // before the content is appended.
            var offset = tables[i].Tag == "head" && headOffset is { } placed ? placed : (uint)file.Count;
            BinaryPrimitives.WriteUInt32BigEndian(Span(file, record + 8), offset);
            BinaryPrimitives.WriteUInt32BigEndian(Span(file, record + 12), (uint)tables[i].Content.Length);
            file.AddRange(tables[i].Content);
        }
        return [.. file];
    }

    private static byte[] Bytes(params byte[] bytes) => bytes;

    /// <summary>
    /// Gives a view into the list's current array. It is taken afresh for each write, because
    /// AddRange may move the list to a larger array and an older span would then write into the
    /// abandoned one.
    /// </summary>
    private static Span<byte> Span(List<byte> bytes, int at) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes)[at..];
}
