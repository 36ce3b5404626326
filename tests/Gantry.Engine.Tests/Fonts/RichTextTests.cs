/*
 * Pins down how RichText.Parse turns markup into shown text, colour runs, placeholders and
 * sprites, and which tags each RichTextTags set reads. Most tests parse a source string and
 * compare the result with a compact written form, using '@' for the placeholder mark and Hex for
 * colours. Others cover the round trip through Escape, the mapping from source to shown positions,
 * and the count of placed characters.
 */
using System.Globalization;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;

namespace Gantry.Engine.Tests.Fonts;

public class RichTextTests
{
    // Expected: the shown text ("@" for a placeholder), then each colour run as start+length=rrggbbaa,
    // then each placeholder as index:size:width.
    [Theory]
    [InlineData("a<color=#ff0000>bc</color>d", "abcd | 1+2=ff0000ff |")]
    [InlineData("<color=#00ff0080>x</color>", "x | 0+1=00ff0080 |")]
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>c</color>", "abc | 0+3=ff0000ff 1+1=00ff00ff |")]
    [InlineData("<color=\"#0000ff\">q</color>", "q | 0+1=0000ffff |")]
    [InlineData("x<quad Size=20 Width=1.5>y", "x@y |  | 1:20:30")]
    [InlineData("x<quad Size=20, Width=1.5>y", "x@y |  | 1:20:30")]
    [InlineData("<quad Size=8>", "@ |  | 0:8:8")]
    // Malformed markup stays as written.
    [InlineData("<color=#ff0000>unclosed", "<color=#ff0000>unclosed |  |")]
    [InlineData("stray</color>", "stray</color> |  |")]
    [InlineData("<color=red>x</color>", "<color=red>x</color> |  |")]
    [InlineData("<color=#ff00>x</color>", "<color=#ff00>x</color> |  |")]
    [InlineData("<b>bold</b>", "<b>bold</b> |  |")]
    [InlineData("<quad Width=2>", "<quad Width=2> |  |")]
    [InlineData("<quad Size=big>", "<quad Size=big> |  |")]
    [InlineData("<quad Size=-4>", "<quad Size=-4> |  |")]
    [InlineData("<quad Size=NaN>", "<quad Size=NaN> |  |")]
    [InlineData("<quad Size=8 Width=1e39>", "<quad Size=8 Width=1e39> |  |")]
    [InlineData("a < b > c <", "a < b > c < |  |")]
    [InlineData("<<color=#ff0000>x</color>>", "<x> | 1+1=ff0000ff |")]
    [InlineData("<color=#ff0000>a</color></color>", "a</color> | 0+1=ff0000ff |")]
    [InlineData("<noparse><color=#ff0000>x</color></noparse>y", "<color=#ff0000>x</color>y |  |")]
    [InlineData("<color=#ff0000><noparse><</noparse>b</color>", "<b | 0+2=ff0000ff |")]
    [InlineData("a<noparse>b<quad Size=8>", "a<noparse>b@ |  | 11:8:8")]
    public void Markup_gives_shown_text_colour_runs_and_placeholders(string source, string expected)
    {
        var rich = RichText.Parse(source);
        // Runs are compared in list order, so the nested case needs the outer 0+3 before the inner
        // 1+1, although the inner tag closes first.
        var runs = string.Join(' ', rich.Colors.Select(run => $"{run.Start}+{run.Length}={Hex(run.Color)}"));
        // The index counts shown characters. In the last row the unclosed noparse tag stays as
        // text, so the placeholder follows 1 + 9 + 1 = 11 characters.
        var quads = string.Join(' ', rich.Quads.Select(quad => string.Create(CultureInfo.InvariantCulture, $"{quad.Index}:{quad.Size}:{quad.Width}")));
        // With no placeholders the string ends in "| ", and TrimEnd drops that last space. With no
        // runs the two spaces between the bars remain, as the rows show.
        Assert.Equal(expected, $"{rich.Text.Replace(RichText.QuadMark, '@')} | {runs} | {quads}".TrimEnd());
    }

    [Theory]
    [InlineData("a<sprite=3>b", "a@b", null, null, 3)]
    [InlineData("<sprite name=star>", "@", null, "star", null)]
    [InlineData("<sprite name=\"star\">", "@", null, "star", null)]
    [InlineData("<sprite=\"emoji\" name=\"smile\">", "@", "emoji", "smile", null)]
    [InlineData("<sprite=\"emoji\" index=2>", "@", "emoji", null, 2)]
    public void Sprite_tags_put_a_square_placeholder_of_the_sprite_size(string source, string shown, string? asset, string? name, int? number)
    {
        // The tag set has to be passed here, because the sets differ: TextMesh reads sprite tags
        // and leaves quad tags as text, while Legacy does the reverse.
        var rich = RichText.Parse(source, RichTextTags.TextMesh, spriteSize: 24);

        Assert.Equal(shown, rich.Text.Replace(RichText.QuadMark, '@'));
        var sprite = Assert.Single(rich.Sprites);
        Assert.Equal((asset, name, number), (sprite.Asset, sprite.Name, sprite.Number));
        // The sprite and its placeholder must share one index. For "a<sprite=3>b" that is index 1,
        // with 24 as both size and width.
        Assert.Equal(new QuadPlaceholder(sprite.Index, 24, 24), Assert.Single(rich.Quads));
    }

    /// <summary>
    /// Rows fail for one of two reasons: the tag belongs to the other set, or it is malformed, such
    /// as a sprite with an asset but neither name nor index, or a longer word that merely begins
    /// with "sprite".
    /// </summary>
    [Theory]
    [InlineData("<sprite=\"emoji\">", RichTextTags.TextMesh)]
    [InlineData("<sprite size=3>", RichTextTags.TextMesh)]
    [InlineData("<spritely>", RichTextTags.TextMesh)]
    [InlineData("<sprite=3>", RichTextTags.Legacy)]
    [InlineData("<link=a>x</link>", RichTextTags.Legacy)]
    [InlineData("<quad Size=8>", RichTextTags.TextMesh)]
    public void Tags_a_text_does_not_read_stay_as_written(string source, RichTextTags tags) =>
        Assert.Equal(source, RichText.Parse(source, tags).Text);

    [Theory]
    [InlineData("<color=#ff0000>x</color>", RichTextTags.Legacy)]
    [InlineData("<link=a>b</link><sprite=0>", RichTextTags.TextMesh)]
    [InlineData("</noparse><noparse><quad Size=8>", RichTextTags.Legacy)]
    [InlineData("<<>>", RichTextTags.None)]
    public void An_escaped_text_shows_as_written_whatever_tags_are_read(string text, RichTextTags tags)
    {
        // Escape is not told which tags will be read, so its result must parse back unchanged
        // under the set in each row. The row that starts with a closing noparse tag matters
        // because text merely wrapped in noparse would leave the wrapper at that point.
        var rich = RichText.Parse(RichText.Escape(text), tags, spriteSize: 10);

        Assert.Equal(text, rich.Text);
        Assert.Empty(rich.Quads);
        Assert.Empty(rich.Links);
    }

    [Fact]
    public void A_character_takes_the_colour_of_the_innermost_run()
    {
        var rich = RichText.Parse("<color=#ff0000>a<color=#00ff00>b</color>c</color>d");
        // Index 1 lies in both runs, 0+3 and 1+1, and takes the inner green. Index 3 lies in
        // neither and gets the fallback colour passed in, white.
        Assert.Equal(["ff0000ff", "00ff00ff", "ff0000ff", "ffffffff"], Enumerable.Range(0, 4).Select(i => Hex(rich.ColorAt(i, Color.White))));
    }

    // Source positions at tag starts and ends and in plain text, and where they land in the shown text.
    [Theory]
    [InlineData("ab<quad Size=8>cd", new[] { 0, 2, 15, 16 }, new[] { 0, 2, 3, 4 })]
    [InlineData("<color=#ff0000>red</color> <color=#zz>x", new[] { 0, 15, 18, 26, 27 }, new[] { 0, 0, 3, 3, 4 })]
    [InlineData("<7 <quad Size=1>", new[] { 0, 3, 16 }, new[] { 0, 3, 4 })]
    public void Source_positions_land_where_the_shown_text_writes_them(string source, int[] positions, int[] shown)
    {
        var rich = RichText.Parse(source);
        // A position after a tag maps to the shown text written so far. In the first row the quad
        // tag covers 2 to 15 and shows one mark, so 15 lands on 3. A colour tag shows nothing, so
        // 0 and 15 both land on 0 in the second row.
        Assert.Equal(shown, positions.Select(rich.ShownIndex));
    }

    /// <summary>
    /// The last row counts the emoji once although it is two UTF-16 units, then x and y. The space,
    /// the line break and the ideographic space U+3000 add nothing.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a b\nc", 3)]
    [InlineData("\U0001F600 x\r\n\u3000y", 3)]
    public void Placed_characters_are_counted_per_character_without_spaces_and_line_breaks(string text, int placed) =>
        Assert.Equal(placed, TextLayout.CountPlaced(text));

    /// <summary>
    /// Rounding comes before the cast because the cast truncates: 0x80 stored as 128/255 may come
    /// back as 127.99999 and would print as 7f. The x2 format keeps zero as "00".
    /// </summary>
    private static string Hex(Color color) =>
        string.Concat(new[] { color.R, color.G, color.B, color.A }.Select(c => ((int)MathF.Round(c * 255)).ToString("x2", CultureInfo.InvariantCulture)));
}
