/*
 * Checks which face a TextMeshFontAsset picks for a character and when a drawn text takes up a
 * changed chain. The first two tests ask FaceFor directly, with fallbacks set in the asset's own
 * table or in the current TextMeshSettings. The third draws a TextMeshText and uses DrawnPages to
 * tell from the atlas pages which face supplied its glyphs.
 */
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Tests.Assets;
using Gantry.Engine.UI.TextMesh;

namespace Gantry.Engine.Tests.UI.TextMesh;

/// <summary>Font chains between a Latin-only face (DejaVu Sans) and the CJK face (with Hangul).</summary>
public class FontChainTests
{
    /// <summary>
    /// The file must exist at this path on the machine that runs the tests.
    /// </summary>
    private const string LatinFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void Characters_a_font_lacks_come_from_its_fallback_table_then_the_global_list_then_the_default()
    {
        using var ui = new UIFixture();
        var settings = TextMeshSettings.Current;
        var latin = TextMeshFontAsset.Load(LatinFont);
        var cjk = new TextMeshFontAsset(FontFace.Default, "cjk");
        // The Latin face also becomes the last resort, so a Hangul match can only come from the
        // table or the global list.
        settings.DefaultFontAsset = latin;

        latin.FallbackFontAssetTable.Add(cjk);
        Assert.Equal([latin.Face, cjk.Face], new[] { 'K', '한' }.Select(c => latin.FaceFor(c)));

        latin.FallbackFontAssetTable.Clear();
        Assert.Same(latin.Face, latin.FaceFor('한'));

        settings.FallbackFontAssets.Add(cjk);
        Assert.Same(cjk.Face, latin.FaceFor('한'));
        // This asset has nothing in a table of its own, which shows that the global list serves it
        // too.
        Assert.Same(cjk.Face, new TextMeshFontAsset(latin.Face).FaceFor('語'));
    }

    [Fact]
    public void A_character_no_font_has_draws_the_default_box_and_is_logged_once()
    {
        using var ui = new UIFixture();
        using var log = EngineLogCapture.Start();
        var settings = TextMeshSettings.Current;
        var latin = TextMeshFontAsset.Load(LatinFont);
        // The font is its own fallback, so the search has to end even on a chain that loops.
        latin.FallbackFontAssetTable.Add(latin);

        Assert.Same(settings.DefaultFontAsset.Face, latin.FaceFor(0x10FFFD));
        // The repeat must give the same face without adding a second warning.
        Assert.Same(settings.DefaultFontAsset.Face, latin.FaceFor(0x10FFFD));
        Assert.Single(log.Warnings, line => line.Contains("U+10FFFD", StringComparison.Ordinal));
    }

    [Fact]
    public void The_font_properties_broadcast_rebuilds_a_text_from_its_current_chain()
    {
        using var ui = new UIFixture();
        var settings = TextMeshSettings.Current;
        var latin = TextMeshFontAsset.Load(LatinFont);
        settings.DefaultFontAsset = latin;
        latin.FallbackFontAssetTable.Add(new TextMeshFontAsset(FontFace.Default));
        var text = UIFixture.Add<TextMeshText>("Korean", ui.Canvas.Transform, 0, 0, 800, 200);
        text.Font = latin;
        text.Text = "한국어";

        Assert.All(DrawnPages(ui, text), page => Assert.Contains(page, GlyphAtlas.For(FontFace.Default).Pages));
        latin.FallbackFontAssetTable.Clear();
        // Editing the table does not rebuild the text by itself, so its glyphs keep their pages
        // until the broadcast.
        Assert.All(DrawnPages(ui, text), page => Assert.Contains(page, GlyphAtlas.For(FontFace.Default).Pages));
        settings.NotifyFontPropertiesChanged();
        // The chain now holds only the Latin face, so even characters it lacks are drawn from its
        // atlas.
        Assert.All(DrawnPages(ui, text), page => Assert.Contains(page, GlyphAtlas.For(latin.Face).Pages));
    }

    // The atlases are shared by every test of the process, so a text's glyphs may land on more than one page.
    private static List<Gantry.Engine.Assets.Textures.Texture> DrawnPages(UIFixture ui, TextMeshText text)
    {
        ui.Host.Step();
        var pages = ui.Frame.Meshes.Where(mesh => mesh.Source == text && mesh.Kind == MeshKind.Text).Select(mesh => mesh.Texture).ToList();
        // Assert.All passes on an empty list, so a text that draws nothing has to fail here.
        Assert.NotEmpty(pages);
        return pages;
    }
}
