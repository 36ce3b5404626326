/*
 * Checks how text with colour and quad tags becomes vertices, four per quad in text order. The
 * generator tests populate a TextGenerator with the shared Settings and read its Verts, QuadPages
 * or Layout directly; the last test draws a Label through UIFixture and compares the frame's
 * meshes with the label's own generator. A placeholder keeps its four vertices in the generator,
 * transparent and without a page, but is left out of what the label draws.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering;
using Gantry.Engine.UI;

namespace Gantry.Engine.Tests.UI;

public class TextGeneratorTests
{
    /// <summary>
    /// The zero pivot puts the origin at the lower left of the 400 by 200 rect, so y grows upwards
    /// and the top edge is at 200.
    /// </summary>
    private static TextGenerationSettings Settings(bool richText = true) =>
        new(FontFace.Default, 16, Color.White, new Vector2(400, 200)) { Pivot = Vector2.Zero, RichText = richText };

    // One letter per quad in text order: g for a glyph, q for a placeholder.
    [Theory]
    [InlineData("ab c", "ggg")]
    [InlineData("a\nb\r\n c", "ggg")]
    [InlineData("<color=#ff0000>ab</color> c", "ggg")]
    [InlineData("x<quad Size=16 Width=1>y", "gqg")]
    [InlineData("<quad Size=16, Width=2><quad Size=16>", "qq")]
    [InlineData("x <quad Size=16> y", "gqg")]
    [InlineData("<b>i</b>", "gggggggg")]
    [InlineData("<color=#ff0000>open", "ggggggggggggggggggg")]
    [InlineData("中文 かな 한국어 English", "gggggggggggggg")]
    public void Quads_are_numbered_by_visible_characters_and_placeholders_in_text_order(string text, string expected)
    {
        var generator = new TextGenerator();
        generator.Populate(text, Settings());

        // Spaces, line breaks and accepted tags make no quad. Other markup is drawn as written:
        // the unclosed colour tag gives its 15 characters plus the 4 of "open", 19 quads.
        Assert.Equal(expected.Length * 4, generator.Verts.Count);
        Assert.Equal(expected, string.Concat(generator.QuadPages.Select(page => page is null ? 'q' : 'g')));
    }

    [Fact]
    public void With_rich_text_off_markup_is_drawn_as_written()
    {
        var generator = new TextGenerator();
        generator.Populate("<quad Size=16 Width=1>", Settings(richText: false));
        // The two spaces in the markup draw nothing, so 20 of its 22 characters give 80 vertices.
        Assert.Equal("<quadSize=16Width=1>".Length * 4, generator.Verts.Count);
    }

    [Fact]
    public void A_placeholder_stands_on_the_baseline_and_pushes_the_next_character_by_its_width()
    {
        var plain = new TextGenerator();
        plain.Populate("xy", Settings());
        var withComma = new TextGenerator();
        withComma.Populate("x<quad Size=20, Width=1.5>y", Settings());
        var withoutComma = new TextGenerator();
        withoutComma.Populate("x<quad Size=20 Width=1.5>y", Settings());

        Assert.Equal(withoutComma.Verts, withComma.Verts);
        var quad = withComma.Verts.Skip(4).Take(4).ToList();
        // Width multiplies Size, 20 * 1.5 = 30. Vertex 0 is the upper left corner, 1 the upper
        // right and 3 the lower left.
        Assert.Equal(30, quad[1].Position.X - quad[0].Position.X, 3);
        Assert.Equal(20, quad[0].Position.Y - quad[3].Position.Y, 3);
        Assert.All(quad, v => Assert.Equal(0, v.Color.A));
        // The layout measures the baseline down from the top of the rect, hence the subtraction
        // from its height.
        var baseline = 200 - withComma.Layout.Lines[0].Baseline;
        Assert.Equal(baseline, quad[3].Position.Y, 3);
        // The y is the second quad in the plain text but the third after a placeholder, so its
        // first vertex is 4 in one and 8 in the other.
        Assert.Equal(plain.Verts[4].Position.X + 30, withComma.Verts[8].Position.X, 3);
    }

    [Fact]
    public void Colour_runs_colour_their_quads_and_the_rest_takes_the_settings_colour()
    {
        var generator = new TextGenerator();
        generator.Populate("a<color=#ff0000>b</color>c", Settings());

        var colors = Enumerable.Range(0, 3).Select(quad => generator.Verts[quad * 4].Color).ToList();
        Assert.Equal([Color.White, Color.FromBytes(255, 0, 0), Color.White], colors);
    }

    [Fact]
    public void A_label_draws_its_glyph_quads_in_their_colours_and_no_placeholder()
    {
        using var ui = new UIFixture();
        var label = UIFixture.Add<Label>("Rich", ui.Canvas.Transform, 0, 0, 400, 100);
        label.FontSize = 24;
        label.Text = "A<color=#00ff00>B</color><quad Size=24 Width=2>C";

        ui.Host.Step();

        var vertices = ui.Frame.Meshes.Where(mesh => mesh.Source == label).SelectMany(mesh => mesh.Vertices).ToList();
        Assert.Equal(3 * 4, vertices.Count);
        Assert.Equal(4, vertices.Count(v => v.Color == Color.FromBytes(0, 255, 0)));
        // The generator still counts the placeholder as a fourth quad, though only three were
        // drawn.
        Assert.Equal(4, label.Generator.Verts.Count / 4);
        // The 48 is the placeholder's advance, 24 * 2, between the widths of "AB" and "C".
        Assert.Equal(TextGenerator.GetPreferredWidth("AB", label.GenerationSettings(Vector2.Zero, 1)) + 48 + FontFace.Default.Advance('C', 24), label.PreferredWidth, 2);
    }
}
