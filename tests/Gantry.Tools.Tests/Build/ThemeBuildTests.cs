/*
 * Builds a .theme file and checks the sprites painted from it, or the problem reported when the
 * theme is wrong. The first test builds Theme, loads each sprite from the ui/common.k bundle
 * through Load and samples pixels at places worked out from the theme's sizes. The theory builds
 * one faulty theme per row of BadThemes and looks for its message. Both write the theme to the
 * same path in an unbuilt fixture before building.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class ThemeBuildTests : IDisposable
{
    /// <summary>
    /// The pixel positions in the first test follow from these sizes, radii and edge widths, so
    /// change them together.
    /// </summary>
    private const string Theme = """
        {
          "panels": { "card": { "size": 40, "radius": 10, "fill": "#203040", "edge": "#80C0FF", "edgeWidth": 2 } },
          "gradients": { "backdrop": { "width": 2, "height": 64, "top": "#FF0000", "bottom": "#0000FF80" } },
          "glows": { "halo": { "size": 32, "colour": "#FFE080" } },
          "icons": { "font": "fontawesome-webfont.ttf", "size": 32, "glyphs": { "lock": "f023", "play": "f04b" } }
        }
        """;

    private readonly BuiltFixture fixture = new(build: false);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Painted sprites are packed with their folder's bundle and go by the theme's name plus
    /// ".png", as if they were source images.
    /// </summary>
    private Sprite Load(string name) => fixture.LoadPackagedBundle("ui/common.k").LoadAsset<Sprite>(name + ".png")!;

    [Fact]
    public void A_theme_file_becomes_sliced_rounded_panels_gradients_glows_and_icons_from_the_icon_font()
    {
        fixture.WriteSource("assets/ui/common/look.theme", Theme);

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();

        var card = Load("card");
        // The border equals the radius on all four sides, so slicing keeps the rounded corners out
        // of the stretched middle.
        Assert.Equal(new Vector4(10, 10, 10, 10), card.Border);
        var pixels = card.Texture;
        Assert.Equal(0, pixels.GetPixel(0, 0).A);
        Assert.Equal(0, pixels.GetPixel(39, 39).A);
        Assert.Equal(new Color(0x20 / 255f, 0x30 / 255f, 0x40 / 255f), pixels.GetPixel(20, 20));
        // Row 0 lies within the 2 px edge, while (20, 20) above is well inside the fill.
        Assert.Equal(new Color(0x80 / 255f, 0xC0 / 255f, 1), pixels.GetPixel(20, 0));
        // The centre of pixel (3, 2) is about 9.92 px from the corner's centre at (10, 10), so the
        // arc of radius 10 passes through the pixel and covers it only partly.
        Assert.InRange(pixels.GetPixel(3, 2).A, 0.01f, 0.99f);

        var backdrop = Load("backdrop").Texture;
        // Row 0 is the bottom of a texture, so the gradient's top colour is at row 63 and its
        // half-transparent bottom colour at row 0.
        Assert.Equal(new Color(1, 0, 0), backdrop.GetPixel(0, 63));
        Assert.Equal(new Color(0, 0, 1, 0x80 / 255f), backdrop.GetPixel(1, 0));

        var halo = Load("halo").Texture;
        // Opacity falls from the centre outwards: nearly full at (16, 16), partial halfway at x 8
        // and almost nothing at the border, x 0.
        Assert.True(halo.GetPixel(16, 16).A > 0.95f && halo.GetPixel(0, 16).A < 0.01f && halo.GetPixel(8, 16).A is > 0.2f and < 0.8f,
            $"{halo.GetPixel(16, 16)} {halo.GetPixel(8, 16)} {halo.GetPixel(0, 16)}");

        foreach (var icon in new[] { "lock", "play" })
        {
            var texture = Load(icon).Texture;
            // Walks the 1024 pixels row by row, so i = 33 is (1, 1). The count below rules out
            // both a blank icon and a filled square.
            var covered = Enumerable.Range(0, 32 * 32).Select(i => texture.GetPixel(i % 32, i / 32)).Where(colour => colour.A > 0.5f).ToList();
            Assert.InRange(covered.Count, 100, 900);
            Assert.All(covered, colour => Assert.Equal((1f, 1f, 1f), (colour.R, colour.G, colour.B)));
        }
    }

    /// <summary>
    /// Each row holds a label for the failure text, a theme with one fault and a part of the
    /// expected message. The last row relies on the fixture source already having a bg.png in that
    /// folder.
    /// </summary>
    public static TheoryData<string, string, string> BadThemes => new()
    {
        { "a colour without #", """{ "panels": { "card": { "fill": "203040" } } }""", "\"card\": \"203040\" is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "a radius past half the size", """{ "panels": { "card": { "size": 10, "radius": 6 } } }""", "panel \"card\": the radius and edge width must lie from 0 to half its size" },
        { "a size of nothing", """{ "glows": { "halo": { "size": 0 } } }""", "\"halo\": sizes run from 1 to 1024 pixels, not 0" },
        { "a name in capitals", """{ "glows": { "Halo": {} } }""", "the sprite name \"Halo\" needs lower-case letters, digits, \"_\" or \"-\"" },
        { "a name given twice", """{ "glows": { "card": {} }, "panels": { "card": {} } }""", "the sprite name \"card\" is given twice" },
        { "a font not installed", """{ "icons": { "font": "nothing-here.ttf", "glyphs": { "x": "f023" } } }""", "icon font file \"nothing-here.ttf\" is not installed" },
        { "a glyph the font lacks", """{ "icons": { "font": "fontawesome-webfont.ttf", "glyphs": { "x": "10ffff" } } }""", "icon \"x\": fontawesome-webfont.ttf has no glyph \"10ffff\"" },
        { "a misspelt member", """{ "panel": {} }""", "Could not find member 'panel'" },
        { "a painted sprite over a source", """{ "glows": { "bg": {} } }""", "it would build assets/ui/common/bg.png, which is also a source of its own" },
    };

    [Theory]
    [MemberData(nameof(BadThemes))]
    public void A_bad_theme_fails_the_build_naming_the_file_and_the_fault(string problem, string theme, string message)
    {
        fixture.WriteSource("assets/ui/common/look.theme", theme);

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        // The same problem line must both begin with the theme's path and contain the message;
        // matching them on separate lines is not enough.
        Assert.True(failure.Problems.Any(line => line.StartsWith("assets/ui/common/look.theme: ", StringComparison.Ordinal) && line.Contains(message, StringComparison.Ordinal)),
            $"{problem}: {failure.Message}");
    }
}
