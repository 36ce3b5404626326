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

        var error = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(whole[..(whole.Length / 3)], "cut.ttc"));
        Assert.Contains("lies past the end of the file", error.Message);
        Assert.True(FontFace.FromBytes(whole, "whole.ttc").HasGlyph('中'));
    }

    public static TheoryData<string, byte[], int, string> DamagedFiles => new()
    {
        { "a table placed past the end", Font(headOffset: 0x7FFF_FF00), 0, "its table 'head' lies past the end of the file" },
        { "a directory longer than the file", Font(tableCount: 400), 0, "its table directory is cut off" },
        { "a character map whose arrays are cut off", Font(unicodeMap: true, segmentsTimesTwo: 400), 0, "a character map of format 4 is cut off" },
        { "glyph locations past the glyph table", Font(glyphLocation: 500), 0, "glyph 1 lies outside the glyph table" },
        { "no Unicode character map", Font(), 0, "does not have a table mapping" },
        { "a collection without the face", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16], 1, "the collection has no such face" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_font_file_is_refused_as_unreadable(string damage, byte[] file, int faceIndex, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(file, damage, faceIndex));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// A one-glyph TrueType file: character map (empty, or one format-4 map), head, hhea, hmtx,
    /// maxp, loca and an empty glyf, each damage chosen by a parameter.
    /// </summary>
    private static byte[] Font(uint? headOffset = null, int? tableCount = null, bool unicodeMap = false, int segmentsTimesTwo = 2, int glyphLocation = 0)
    {
        var cmap = unicodeMap
            ? Bytes(0, 0, 0, 1, 0, 3, 0, 1, 0, 0, 0, 12, 0, 4, 0, 24, 0, 0, (byte)(segmentsTimesTwo >> 8), (byte)segmentsTimesTwo)
            : Bytes(0, 0, 0, 0);
        var hhea = new byte[36];
        hhea[35] = 1;
        var maxp = Bytes(0, 0, 0x50, 0, 0, 1);
        var loca = Bytes(0, 0, (byte)(glyphLocation >> 9), (byte)(glyphLocation >> 1));
        (string Tag, byte[] Content)[] tables = [("cmap", cmap), ("glyf", []), ("head", new byte[54]), ("hhea", hhea), ("hmtx", new byte[4]), ("loca", loca), ("maxp", maxp)];

        var directoryEnd = 12 + 16 * tables.Length;
        var file = new List<byte>(new byte[directoryEnd]);
        BinaryPrimitives.WriteUInt32BigEndian(Span(file, 0), 0x0001_0000);
        BinaryPrimitives.WriteUInt16BigEndian(Span(file, 4), (ushort)(tableCount ?? tables.Length));
        for (var i = 0; i < tables.Length; i++)
        {
            var record = 12 + 16 * i;
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(Span(file, record));
            var offset = tables[i].Tag == "head" && headOffset is { } placed ? placed : (uint)file.Count;
            BinaryPrimitives.WriteUInt32BigEndian(Span(file, record + 8), offset);
            BinaryPrimitives.WriteUInt32BigEndian(Span(file, record + 12), (uint)tables[i].Content.Length);
            file.AddRange(tables[i].Content);
        }
        return [.. file];
    }

    private static byte[] Bytes(params byte[] bytes) => bytes;

    private static Span<byte> Span(List<byte> bytes, int at) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes)[at..];
}
