/*
 * Checks how TextLayout breaks text into lines, places glyphs and aligns the result in a box.
 * Widths are built from measured advances of the default font, not fixed pixel values, so the
 * expected breaks follow from how many characters fit. Build gives lines with a start and length
 * in the source text, and LineTexts cuts the text by them.
 */
using Gantry.Engine.Fonts;

namespace Gantry.Engine.Tests.Fonts;

public class TextLayoutTests
{
    private const float Size = 20;
    private static readonly FontFace Font = FontFace.Default;
    /// <summary>
    /// Serves as the unit of width for the CJK cases, which rely on the ideographs they use having
    /// this same advance.
    /// </summary>
    private static readonly float Ideograph = Font.Advance('中', Size);

    private static TextSettings Settings(TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true) =>
        new(Font, Size, alignment, wrap);

    /// <summary>
    /// An exact fit does not wrap: six ideographs in 6 units give one line. At 2.9 units two fit,
    /// so six need three lines, and at width 0 a line still takes one character, giving six. A
    /// final line break opens an empty last line, while empty text has no lines.
    /// </summary>
    public static TheoryData<string, float, int> LineCounts => new()
    {
        { "", 100, 0 },
        { "中文字体测试", 6 * Ideograph, 1 },
        { "中文字体测试", 3 * Ideograph, 2 },
        { "中文字体测试", 3.5f * Ideograph, 2 },
        { "中文字体测试", 2.9f * Ideograph, 3 },
        { "中文字体测试", 0, 6 },
        { "第一行\n第二行\n\n第四行", 10 * Ideograph, 4 },
        { "行尾\n", 10 * Ideograph, 2 },
        { "Windows\r\nline", 1000, 2 },
    };

    [Theory]
    [MemberData(nameof(LineCounts))]
    public void Counts_lines_of_wrapped_cjk_and_explicit_breaks(string text, float width, int expected)
    {
        Assert.Equal(expected, TextLayout.Build(text, Settings(), width, 100).LineCount);
    }

    [Fact]
    public void Wraps_latin_after_spaces_and_leaves_trailing_space_out_of_the_line()
    {
        var helloWidth = TextLayout.Measure("hello", Settings()).Width;
        var wordWidth = Math.Max(helloWidth, TextLayout.Measure("world", Settings()).Width);
        // The box holds either word with 2 to spare, but not both, so the break has to fall at the
        // space.
        var layout = TextLayout.Build("hello world", Settings(), wordWidth + 2, 100);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal((0, 5), (layout.Lines[0].Start, layout.Lines[0].Length));
        // The space at index 5 belongs to neither line: the first covers 0 to 4 and the second
        // starts at 6.
        Assert.Equal((6, 5), (layout.Lines[1].Start, layout.Lines[1].Length));
        Assert.Equal(helloWidth, layout.Lines[0].Width, 3);
    }

    [Fact]
    public void Breaks_between_latin_and_cjk_without_a_space_and_inside_an_overlong_word()
    {
        var abcWidth = TextLayout.Measure("abc", Settings()).Width;
        // "abc" fits and a following ideograph does not. The second line must hold two ideographs
        // in the same width, so "abc" has to measure at least one and a half of them.
        var mixed = TextLayout.Build("abc中文", Settings(), abcWidth + Ideograph / 2, 100);
        Assert.Equal(new[] { "abc", "中文" }, LineTexts("abc中文", mixed));

        // Without a space to break at, the word is cut where the next letter no longer fits.
        var overlong = TextLayout.Build("abcdefgh", Settings(), abcWidth + 1, 100);
        Assert.Equal(new[] { "abc", "def", "gh" }, LineTexts("abcdefgh", overlong));
    }

    [Fact]
    public void Keeps_one_line_without_wrapping_whatever_the_width()
    {
        var layout = TextLayout.Build("中文字体测试 and more", Settings(wrap: false), 10, 100);
        Assert.Equal(1, layout.LineCount);
    }

    [Fact]
    public void Places_only_visible_characters_with_utf16_indices()
    {
        var layout = TextLayout.Build("a 𠀀b\u3000中", Settings(), 1000, 100);
        // '𠀀' is a surrogate pair at 2 and 3, so b is at 4. The spaces at 1 and 5 get no glyph but
        // still use up an index.
        Assert.Equal(new[] { 0, 2, 4, 6 }, layout.Glyphs.Select(glyph => glyph.CharIndex));
        Assert.True(layout.Glyphs.Zip(layout.Glyphs.Skip(1)).All(pair => pair.First.PenX < pair.Second.PenX));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 0.5f)]
    public void Aligns_lines_inside_the_box(TextAnchor alignment, float horizontal, float vertical)
    {
        const float boxWidth = 400, boxHeight = 300;
        var layout = TextLayout.Build("中文\n字", Settings(alignment), boxWidth, boxHeight);

        // Each line is aligned by its own width. With ideographs 20 wide, centring puts the first
        // line at (400 - 40) / 2 = 180 and the second at 190. Vertically the block moves as a
        // whole.
        Assert.Equal((boxWidth - 2 * Ideograph) * horizontal, layout.Lines[0].Left, 2);
        Assert.Equal((boxWidth - Ideograph) * horizontal, layout.Lines[1].Left, 2);
        Assert.Equal((boxHeight - layout.Height) * vertical, layout.Lines[0].Top, 2);
        var lineHeight = Font.MetricsAt(Size).LineHeight;
        Assert.Equal(lineHeight, layout.Lines[1].Top - layout.Lines[0].Top, 2);
        Assert.Equal(Font.MetricsAt(Size).Ascent, layout.Lines[0].Baseline - layout.Lines[0].Top, 2);
    }

    private static string[] LineTexts(string text, TextLayout layout) =>
        layout.Lines.Select(line => text.Substring(line.Start, line.Length)).ToArray();
}
