/*
 * Checks the GZip helpers in FileUtils for bytes and for UTF-8 text. Blocks are sent through Zip
 * and Unzip, exchanged in both directions with Python, and read from the gzip tool. Damaged blocks
 * are built from one good block by cutting, flipping or doubling it, and each must give null and a
 * logged error instead of partial content.
 */
using System.Text;
using Gantry.Formats;
using Gantry.Tests.Util;

namespace Gantry.Tests.Formats;

public sealed class GZipTests
{
    /// <summary>
    /// Covers nothing, a few bytes, long repetitive text and random bytes that hardly compress.
    /// </summary>
    public static TheoryData<byte[]> Contents() => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("abc"),
        Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("local x = 1 -- 名前\n", 5000))),
        RandomBytes(100_000),
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Unzip_restores_what_Zip_wrote(byte[] content) => Assert.Equal(content, FileUtils.Unzip(FileUtils.Zip(content)));

    [Theory]
    [InlineData("")]
    [InlineData("path|md5|12|\nnext|md5|3|")]
    [InlineData("héllo 世界 🎮")]
    public void Text_goes_through_as_utf8(string text)
    {
        var zipped = FileUtils.Zip(text);
        Assert.Equal(Encoding.UTF8.GetBytes(text), FileUtils.Unzip(zipped));
        Assert.Equal(text, FileUtils.UnzipToString(zipped));
    }

    public static TheoryData<string, byte[]?> BadInputs()
    {
        // A GZip member ends in eight bytes, the CRC-32 and then the content length, both
        // little-endian. So Length - 8 is the first CRC byte and Length - 1 the highest length
        // byte, while a cut of 8 removes just this trailer.
        var good = FileUtils.Zip(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("some text ", 500))));
        return new TheoryData<string, byte[]?>
        {
            { "null", null },
            { "empty", [] },
            { "not gzip", Encoding.UTF8.GetBytes("this is plain text, not gzip") },
            { "header only", good[..10] },
            { "trailer cut off", good[..^8] },
            { "last byte cut off", good[..^1] },
            { "cut in half", good[..(good.Length / 2)] },
            { "crc flipped", Flip(good, good.Length - 8) },
            { "length flipped", Flip(good, good.Length - 1) },
            { "data flipped", Flip(good, good.Length / 2) },
            { "two members", [.. good, .. good] },
        };
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_damaged_block_reads_as_null_with_an_error(string damage, byte[]? bytes)
    {
        using var log = Engine.Tests.Assets.EngineLogCapture.Start();
        Assert.Null(FileUtils.Unzip(bytes));
        Assert.Null(FileUtils.UnzipToString(bytes));
        // One error is expected from each of the two calls. Both carry the Unzip prefix, also when
        // the caller used UnzipToString.
        Assert.True(log.Errors.Count() == 2 && log.Errors.All(line => line.StartsWith("FileUtils.Unzip: ")), damage);
    }

    // Python's zlib in GZip mode insists on one whole member: it must reach the end of the stream.
    private const string StrictGZipDigest = """
        import hashlib, sys, zlib
        data = sys.stdin.buffer.read()
        reader = zlib.decompressobj(wbits=31)
        content = reader.decompress(data)
        assert reader.eof and not reader.unused_data, "not one whole GZip member"
        print(hashlib.md5(content).hexdigest())
        """;

    [ToolTheory("python3")]
    [MemberData(nameof(Contents))]
    public void Python_reads_what_Zip_wrote(byte[] content)
    {
        var digest = ExternalTool.RunText("python3", ["-c", StrictGZipDigest], FileUtils.Zip(content));
        Assert.Equal(MD5Utils.CalculateMD5(content), digest.Trim());
    }

    [ToolFact("python3")]
    public void Unzip_reads_what_Python_wrote()
    {
        var text = string.Concat(Enumerable.Repeat("name|0123456789abcdef0123456789abcdef|42|", 300)) + "名前";
        var zipped = ExternalTool.Run(
            "python3",
            ["-c", "import gzip, sys; sys.stdout.buffer.write(gzip.compress(sys.stdin.buffer.read(), 9))"],
            Encoding.UTF8.GetBytes(text));
        Assert.Equal(text, FileUtils.UnzipToString(zipped));
    }

    [ToolFact("gzip")]
    public void Unzip_reads_the_gzip_tool_with_a_file_name_in_the_header()
    {
        using var temp = new TempFolder();
        var path = temp.Write("patch_info_full", "a|b|1|");
        // The tool replaces the file with a ".gz" one and records the original name in the header,
        // so the compressed data starts later than after a bare 10-byte header.
        ExternalTool.Run("gzip", ["-9", path]);
        Assert.Equal("a|b|1|", FileUtils.UnzipToString(File.ReadAllBytes(path + ".gz")));
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        // Works on a clone because the other cases are cut from the same array.
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
