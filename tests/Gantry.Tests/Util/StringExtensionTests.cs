/*
 * Checks the string helpers that normalise slashes and cut a known prefix or postfix, including
 * empty input and text that does not match.
 */
using Gantry.Util;

namespace Gantry.Tests.Util;

public class StringExtensionTests
{
    [Theory]
    [InlineData("a\\b\\c", "a/b/c")]
    [InlineData("a/b", "a/b")]
    [InlineData("", "")]
    public void Pretty_turns_every_backslash_into_a_slash(string old, string expected) => Assert.Equal(expected, old.Pretty());

    /// <summary>
    /// A whole run of slashes goes, whatever the mix, but just at the named end; a string of
    /// nothing but slashes becomes empty.
    /// </summary>
    [Theory]
    [InlineData("\\/a/b/", "a/b/", "\\/a/b")]
    [InlineData("/\\", "", "")]
    [InlineData("a", "a", "a")]
    public void The_slash_trims_drop_slashes_of_both_kinds_at_one_end(string old, string trimmedStart, string trimmedEnd)
    {
        Assert.Equal(trimmedStart, old.TrimStartSlash());
        Assert.Equal(trimmedEnd, old.TrimEndSlash());
    }

    /// <summary>
    /// An empty prefix, or one longer than the string, leaves the string unchanged.
    /// </summary>
    [Theory]
    [InlineData("abc", "ab", "c")]
    [InlineData("abc", "x", "abc")]
    [InlineData("abc", "", "abc")]
    [InlineData("ab", "abc", "ab")]
    public void TrimIfStartsWith_removes_a_leading_prefix_only(string str, string prefix, string expected) =>
        Assert.Equal(expected, str.TrimIfStartsWith(prefix));

    /// <summary>
    /// The comparison is case-sensitive, so ".LUA" does not cut ".lua".
    /// </summary>
    [Theory]
    [InlineData("main.lua", ".lua", "main")]
    [InlineData("main.lua", ".LUA", "main.lua")]
    [InlineData("x", "", "x")]
    public void TrimIfEndsWith_removes_a_trailing_postfix_only(string str, string postfix, string expected) =>
        Assert.Equal(expected, str.TrimIfEndsWith(postfix));
}
