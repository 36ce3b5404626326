using Gantry.Engine.Fonts;
using Gantry.Tests.Startup;
using StbImageSharp;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's text page in a window: a line in four scripts through the font chain and a coloured run.</summary>
public sealed class GalleryTextPageTests : IDisposable
{
    private static readonly (int R, int G, int B) Red = (255, 64, 64);
    private static readonly (int R, int G, int B) Sun = (255, 200, 0);
    private static readonly (int R, int G, int B) Leaf = (60, 200, 90);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_text_page_draws_each_script_of_its_mixed_line_its_coloured_run_and_its_inline_sprites()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryPages.ClicksTo("text");

        var image = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 120, [.. clicks]);

        // The texts start 40 units in; the mixed line's box spans 60 to 180 units down the page, the coloured one 220 to 340.
        foreach (var (left, right) in Spans("中文 日本語 한국어 English", 64, [(0, 2), (3, 3), (7, 3), (11, 7)]))
            Assert.True(BrightestIn(image, At(40 + left) + 2, At(60), At(40 + right) - 2, At(180)) > 200, $"glyphs between {left} and {right}");
        var (redLeft, redRight) = Spans("A red run in white", 56, [(2, 7)])[0];
        var (whiteLeft, whiteRight) = Spans("A red run in white", 56, [(13, 5)])[0];
        Assert.True(CountNear(image, At(40 + redLeft), At(220), At(40 + redRight), At(340), Red) > 20, "the red run is red");
        Assert.Equal(0, CountNear(image, At(40 + whiteLeft), At(220), At(40 + whiteRight), At(340), Red));
        Assert.True(BrightestIn(image, At(40 + whiteLeft), At(220), At(40 + whiteRight), At(340)) > 200, "the rest is white");
        // The sprite line spans 540 to 660 units down; each sprite stands in its square placeholder.
        const string sprites = "A <sprite=\"faces\" name=\"sun\"> sun and a <sprite=\"faces\" name=\"leaf\"> leaf";
        var (sunLeft, sunRight) = Spans(sprites, 56, [(2, 1)])[0];
        var (leafLeft, leafRight) = Spans(sprites, 56, [(14, 1)])[0];
        Assert.True(CountNear(image, At(40 + sunLeft), At(540), At(40 + sunRight), At(660), Sun) > 200, "the sun sprite");
        Assert.True(CountNear(image, At(40 + leafLeft), At(540), At(40 + leafRight), At(660), Leaf) > 200, "the leaf sprite");
        Assert.Equal(0, CountNear(image, At(40 + sunLeft), At(540), At(40 + sunRight), At(660), Leaf));
    }


    /// <summary>
    /// Left and right edges, in design units from the text's left, of character ranges (start, length)
    /// of a one-line text in the sample's fonts: DejaVu Sans, and the CJK font for what it lacks.
    /// </summary>
    private static List<(float Left, float Right)> Spans(string text, float fontSize, (int Start, int Length)[] ranges)
    {
        var markup = RichText.Parse(text, RichTextTags.TextMesh, fontSize);
        var layout = TextLayout.Build(markup, new TextSettings(SampleFonts.Latin, fontSize, Wrap: false) { Chain = new SampleFonts() }, 1520, 120);
        return ranges.Select(range =>
        {
            var glyphs = layout.Glyphs.Where(g => g.CharIndex >= range.Start && g.CharIndex < range.Start + range.Length).ToList();
            var last = glyphs[^1];
            var lastAdvance = markup.Quads.Any(quad => quad.Index == last.CharIndex) ? fontSize : last.Face.Advance(last.Codepoint, fontSize);
            return (glyphs[0].PenX, last.PenX + lastAdvance);
        }).ToList();
    }

    private sealed class SampleFonts : IFontChain
    {
        public static readonly FontFace Latin = FontFace.Load("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");

        public FontFace FaceFor(int codepoint) => Latin.HasGlyph(codepoint) ? Latin : FontFace.Default;
    }
}
