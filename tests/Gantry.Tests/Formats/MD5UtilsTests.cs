using System.Text;
using Gantry.Formats;
using Gantry.Tests.Util;

namespace Gantry.Tests.Formats;

public sealed class MD5UtilsTests
{
    private const string EmptyDigest = "d41d8cd98f00b204e9800998ecf8427e";

    [Theory]
    [InlineData("", EmptyDigest)]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("名前", "5b9e23e23e40d226174f933d84a14c00")]
    public void Digests_are_32_lower_case_hex_characters_of_the_utf8_bytes(string text, string expected)
    {
        Assert.Equal(expected, MD5Utils.CalculateMD5(text));
        Assert.Equal(expected, MD5Utils.CalculateMD5(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(Convert.FromHexString(expected), MD5Utils.CalculateMD5Raw(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Null_input_has_no_digest()
    {
        Assert.Null(MD5Utils.CalculateMD5((byte[]?)null));
        Assert.Null(MD5Utils.CalculateMD5((string?)null));
        Assert.Null(MD5Utils.CalculateMD5Raw(null));
    }

    [Theory]
    [InlineData("", EmptyDigest)]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData(null, null)]
    public void CalculateFileMD5_digests_the_file_or_gives_null(string? content, string? expected)
    {
        using var temp = new TempFolder();
        var path = content is null ? temp["missing"] : temp.Write("file", content);
        Assert.Equal(expected, MD5Utils.CalculateFileMD5(path));
        Assert.Null(MD5Utils.CalculateFileMD5(temp.Path));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("ab", "ab")]
    [InlineData("abc", "ab/c")]
    [InlineData("3fa7" + "0123456789abcdef0123456789", "3f/a70123456789abcdef0123456789")]
    public void GetMD5Path_splits_after_two_characters(string? md5, string? expected) =>
        Assert.Equal(expected, MD5Utils.GetMD5Path(md5));

    [Fact]
    public void The_trailer_of_empty_content_is_the_head_and_the_empty_digest()
    {
        var marked = MD5Utils.AppendMD5Mark([]);
        Assert.Equal("aa000000" + EmptyDigest, Convert.ToHexStringLower(marked));
        Assert.True(MD5Utils.VerifyMD5Mark(marked, out var content));
        Assert.Empty(content!);
    }

    [Fact]
    public void A_marked_array_verifies_and_every_single_byte_change_is_caught()
    {
        var original = Encoding.UTF8.GetBytes("{\"luaRvn\":12}");
        var marked = MD5Utils.AppendMD5Mark(original);
        Assert.Equal(original.Length + 20, marked.Length);
        Assert.True(MD5Utils.VerifyMD5Mark(marked, out var content));
        Assert.Equal(original, content);

        for (var i = 0; i < marked.Length; i++)
        {
            var damaged = (byte[])marked.Clone();
            damaged[i] ^= 0x01;
            Assert.False(MD5Utils.VerifyMD5Mark(damaged, out var none), $"byte {i}");
            Assert.Null(none);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(19)]
    public void Input_shorter_than_a_trailer_raises(int length)
    {
        var error = Assert.Throws<ArgumentException>(() => MD5Utils.VerifyMD5Mark(new byte[length], out _));
        Assert.Equal($"待验证bytes长度过短 {length}", error.Message);
    }

    [ToolFact("python3")]
    public void Python_checks_the_trailer_written_here_and_writes_one_read_here()
    {
        const string program = """
            import hashlib, sys
            data = sys.stdin.buffer.read()
            content, trailer = data[:-20], data[-20:]
            assert trailer[:4] == b"\xaa\x00\x00\x00" and trailer[4:] == hashlib.md5(content).digest()
            reply = content[::-1]
            sys.stdout.buffer.write(reply + b"\xaa\x00\x00\x00" + hashlib.md5(reply).digest())
            """;
        var content = Encoding.UTF8.GetBytes("patch version 名前");
        var reply = ExternalTool.Run("python3", ["-c", program], MD5Utils.AppendMD5Mark(content));

        Assert.True(MD5Utils.VerifyMD5Mark(reply, out var replyContent));
        Assert.Equal(content.Reverse(), replyContent!);
    }
}
