/*
 * Checks MD5Digest against the known MD5 of "abc": the computed, parsed, printed and path forms
 * must agree with one another and with MD5Utils. Parsing is strict, so the second test feeds near
 * misses and expects TryParse, Matches and Parse to refuse them.
 */
using System.Text;
using Gantry.Formats;
using Gantry.Resource;

namespace Gantry.Tests.Resource;

public class MD5DigestTests
{
    private const string Abc = "900150983cd24fb0d6963f7d28e17f72";

    [Fact]
    public void Holds_the_digest_that_its_text_and_the_content_give()
    {
        var digest = MD5Digest.Of(Encoding.UTF8.GetBytes("abc"));

        Assert.Equal(MD5Digest.Parse(Abc), digest);
        Assert.Equal(Abc, digest.ToString());
        Assert.Equal($"[{Abc}]", $"[{digest}]");
        Assert.Equal("90/0150983cd24fb0d6963f7d28e17f72", digest.ToPath());
        Assert.Equal(MD5Utils.GetMD5Path(Abc), digest.ToPath());
        Assert.True(digest.Matches(MD5Utils.CalculateMD5(Encoding.UTF8.GetBytes("abc"))));
        // One digit differs at the start, then one at the end, so a comparison of only part of the
        // digest would be caught.
        Assert.NotEqual(MD5Digest.Parse("000150983cd24fb0d6963f7d28e17f72"), digest);
        Assert.NotEqual(MD5Digest.Parse("900150983cd24fb0d6963f7d28e17f73"), digest);
    }

    [Theory]
    [InlineData("")]
    [InlineData("900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("900150983cd24fb0d6963f7d28e17f7")]
    [InlineData("900150983cd24fb0d6963f7d28e17f720")]
    [InlineData("900150983cd24fb0d6963f7d28e17fg2")]
    [InlineData(" 900150983cd24fb0d6963f7d28e17f7")]
    public void Only_32_lower_case_hex_digits_are_a_digest(string text)
    {
        Assert.False(MD5Digest.TryParse(text, out _));
        Assert.False(MD5Digest.Parse(Abc).Matches(text));
        // The message must quote the refused text, so that the bad value can be found from the
        // error.
        Assert.Contains(text, Assert.Throws<FormatException>(() => MD5Digest.Parse(text)).Message);
    }
}
