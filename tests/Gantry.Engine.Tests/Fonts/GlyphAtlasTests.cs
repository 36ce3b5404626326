/*
 * Checks font loading and the glyph atlas against the real default font, which must contain both
 * CJK and Latin glyphs. FontFace supplies the face, GlyphAtlas.For gives its atlas, and Get
 * returns a glyph's rectangle on a page, or a null page for a blank. The tests use those
 * rectangles to read page pixels and to compare placements.
 */
using Gantry.Engine.Fonts;

namespace Gantry.Engine.Tests.Fonts;

public class GlyphAtlasTests
{
    [Fact]
    public void Finds_the_cjk_font_and_reads_face_zero_of_the_collection()
    {
        var face = FontFace.Default;
        Assert.True(face.HasGlyph('中'));
        Assert.True(face.HasGlyph('A'));
        Assert.Equal(0, face.FaceIndex);
        Assert.True(face.MetricsAt(32).LineHeight > 32);
    }

    [Fact]
    public void Rejects_a_file_that_is_not_a_font()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "this is plainly not a TrueType font file");
            Assert.Throws<InvalidDataException>(() => FontFace.Load(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Rasterizes_a_glyph_once_into_white_coverage()
    {
        var atlas = GlyphAtlas.For(FontFace.Default);
        var first = atlas.Get('国', 40);
        var again = atlas.Get('国', 40);

        Assert.Equal(first, again);
        Assert.NotNull(first.Page);
        Assert.InRange(first.Width, 20, 44);
        Assert.True(first.OffsetY < 0, "the glyph's top sits above the baseline");
        // Walks the glyph's rectangle row by row: i / Width is the row and i % Width the column. A
        // pixel takes four bytes, with alpha at offset 3. With Width 30, i = 31 reads row 1,
        // column 1.
        var alpha = Enumerable.Range(0, first.Width * first.Height)
            .Select(i => first.Page!.Pixels[((first.Y + i / first.Width) * first.Page.Width + first.X + i % first.Width) * 4 + 3]);
        Assert.Contains(alpha, value => value > 200);
    }

    [Fact]
    public void Opens_new_pages_without_moving_glyphs_already_placed()
    {
        var atlas = GlyphAtlas.For(FontFace.Default);
        var first = atlas.Get('一', GlyphAtlas.MaxPixelSize);
        // 0x4E00 is '一' itself, so the first of these repeats the lookup above. At the largest
        // size, 40 glyphs have to spill onto a second page.
        var placed = Enumerable.Range(0x4E00, 40).Select(codepoint => atlas.Get(codepoint, GlyphAtlas.MaxPixelSize)).ToList();

        Assert.True(atlas.Pages.Count >= 2);
        Assert.Equal(first, atlas.Get('一', GlyphAtlas.MaxPixelSize));
        foreach (var glyph in placed.Where(glyph => glyph.Page is not null))
        {
            Assert.InRange(glyph.X + glyph.Width, 1, GlyphAtlas.PageSize);
            Assert.InRange(glyph.Y + glyph.Height, 1, GlyphAtlas.PageSize);
        }
        // Skip(i + 1) pairs each glyph only with later ones, so none meets itself.
        var overlapping = placed.SelectMany((a, i) => placed.Skip(i + 1).Select(b => (a, b)))
            .Where(pair => pair.a.Page == pair.b.Page && pair.a.Page is not null && Overlap(pair.a, pair.b));
        Assert.Empty(overlapping);
    }

    [Fact]
    public void Gives_blank_glyphs_no_page()
    {
        Assert.Null(GlyphAtlas.For(FontFace.Default).Get(' ', 30).Page);
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: X 0 with width 10 does not overlap X 10.
    /// </summary>
    private static bool Overlap(AtlasGlyph a, AtlasGlyph b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
