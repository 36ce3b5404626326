/*
 * Checks which fonts stand behind the default text-mesh font, and which are global fallbacks, as
 * TMPUtility changes the language. The constructor writes font assets and materials as source,
 * builds them into a package and starts a host on it, so fonts come through the real loaders. Each
 * font file has a short name such as "sans" or "mono", and the helpers turn font assets, atlases
 * and laid-out glyphs back into those names. Loader counts show whether a font is still held.
 */
using Gantry.Engine.App;
using Gantry.Engine.Fonts;
using Gantry.Engine.Hosting;
using Gantry.Engine.UI.TextMesh;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Tests.Util;
using Gantry.Tools.Build;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI;

/// <summary>
/// The text-mesh fonts following the language, with font assets built from the machine's font
/// files: the universal fonts are DejaVu Sans and Sans Bold, "chs" uses DejaVu Serif, "ko" the CJK
/// font (which has Hangul), "ja" DejaVu Sans Mono and has no heavy font.
/// </summary>
public sealed class FontsPerLanguageTests : IDisposable
{
    /// <summary>
    /// The fonts must be installed in this folder, since the constructor copies them from here and
    /// fails if one is missing.
    /// </summary>
    private const string Fonts = "/usr/share/fonts/truetype/dejavu/";
    private readonly TempFolder root = new();
    private readonly HeadlessHost host;

    public FontsPerLanguageTests()
    {
        // All sources have to be written before the build below, which turns the folder into the
        // package.
        Font("sans", Fonts + "DejaVuSans.ttf", ResConfig.TMPUniversalFontRegular);
        Font("sansbold", Fonts + "DejaVuSans-Bold.ttf", ResConfig.TMPUniversalFontHeavy);
        Font("serif", Fonts + "DejaVuSerif.ttf", ResConfig.TMPFontCNRegular);
        Font("serifbold", Fonts + "DejaVuSerif-Bold.ttf", ResConfig.TMPFontCNHeavy);
        Font("cjk", FontFace.Default.Path, ResConfig.TMPFontKRRegular);
        // One file serves two assets: the regular font of "ja" and the heavy font of "ko". A heavy
        // material showing "mono" therefore has the font of "ko".
        Font("mono", Fonts + "DejaVuSansMono.ttf", ResConfig.TMPFontJPRegular, ResConfig.TMPFontKRHeavy);
        root.Write("source/assets/ui/fonts/regular.mat", """{ "shader": "UI/Default" }""");
        root.Write("source/assets/ui/fonts/heavy.mat", """{ "shader": "UI/Default" }""");
        root.Write("source/assets/" + ResConfig.TMPLangsSetting,
            """{ "type": "TMPMaterialContainer", "fields": { "materials": [ { "asset": "ui/fonts/regular.mat" } ], "heavyMaterials": [ { "asset": "ui/fonts/heavy.mat" } ] } }""");
        Gantry.Runtime.FrameworkTypes.Register();
        ContentBuilder.Build(root["source"], root["package"]);
        // The host is given the finished package folder, so it can only start after the build.
        host = new HeadlessHost(new AppOptions { DocumentsFolder = root["documents"], PackageFolder = root["package"] });
        ResModule.Init();
        // The build's own list of packaged files tells the provider what the package holds. It is
        // handed over and linked before the manifest is loaded, which itself comes out of the
        // package.
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(root["package"], "bundles", "android", ContentBuilder.PackagedFileList)))!;
        ResProviderManager.Instance!.InitWithPatchInfo(ProviderType.App, packaged);
        ResProviderManager.Instance.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
    }

    /// <summary>
    /// Looked up at each use, so a test sees the settings that are current at that moment.
    /// </summary>
    private static TextMeshSettings Settings => TextMeshSettings.Current;

    public void Dispose()
    {
        // The host's documents and package folders lie inside the temporary root, so the host has
        // to go first.
        host.Dispose();
        root.Dispose();
    }

    [Fact]
    public void A_language_hangs_its_fonts_behind_the_universal_ones_and_the_other_fallback_languages_become_global_fallbacks()
    {
        var fonts = TMPUtility.Instance!;

        fonts.OnLanguageChanged("ja");
        Assert.Equal("sans", Settings.DefaultFontAsset.FontFile!.Name);
        Assert.Equal(["mono"], Names(Settings.DefaultFontAsset.FallbackFontAssetTable));
        // "serif" of "chs" and "cjk" of "ko" are the fallback languages' fonts. A language that
        // hangs one of them behind the default font takes it off this list, as "ko" does with
        // "cjk" below.
        Assert.Equal(["serif", "cjk"], Names(Settings.FallbackFontAssets));

        fonts.OnLanguageChanged("ko");
        Assert.Equal(["cjk"], Names(Settings.DefaultFontAsset.FallbackFontAssetTable));
        Assert.Equal(["serif"], Names(Settings.FallbackFontAssets));
        // The count includes the reference that RefCountOf takes itself, so 1 means that the font
        // of "ja" was let go when the language changed.
        Assert.Equal(1, RefCountOf(ResConfig.TMPFontJPRegular));

        // Going back must load "mono" again and return "cjk" to the global list, in the same order
        // as the first time.
        fonts.OnLanguageChanged("ja");
        Assert.Equal(["mono"], Names(Settings.DefaultFontAsset.FallbackFontAssetTable));
        Assert.Equal(["serif", "cjk"], Names(Settings.FallbackFontAssets));

        fonts.OnLanguageChanged("chs");
        Assert.Equal(["serif"], Names(Settings.DefaultFontAsset.FallbackFontAssetTable));
        Assert.Equal(["cjk"], Names(Settings.FallbackFontAssets));

        fonts.OnLanguageChanged("eng");
        // With "eng" the serif font stands in both places: behind the default font and among the
        // global fallbacks.
        Assert.Equal(["serif"], Names(Settings.DefaultFontAsset.FallbackFontAssetTable));
        Assert.Equal(["serif", "cjk"], Names(Settings.FallbackFontAssets));
    }

    [Fact]
    public void A_text_without_a_font_draws_korean_through_the_chain_and_follows_a_language_change()
    {
        var fonts = TMPUtility.Instance!;
        fonts.OnLanguageChanged("ko");
        var text = new Gantry.Engine.Scene.SceneObject("Korean", withRect: true).AddComponent<TextMeshText>();
        text.Text = "한A";

        // DejaVu Sans has no Hangul, so "한" comes from "cjk" behind it, while "A" is found in the
        // default font at once.
        Assert.Equal(["cjk", "sans"], FacesOf(text));
        fonts.OnLanguageChanged("ja");
        // Now "mono" hangs behind the default font and has no Hangul either. The search goes on to
        // the global fallbacks and finds "cjk" there, so the names stay the same by another route.
        Assert.Equal(["cjk", "sans"], FacesOf(text));
        Settings.FallbackFontAssets.Clear();
        // The list was changed in place, so the change has to be announced. With no font left that
        // has the glyph, the Hangul character is laid out with the default font.
        Settings.NotifyFontPropertiesChanged();
        Assert.Equal(["sans", "sans"], FacesOf(text));
    }

    [Fact]
    public void The_shared_materials_follow_the_atlases_of_the_language_fonts_until_reset()
    {
        var fonts = TMPUtility.Instance!;
        fonts.OnLanguageChanged("ko");
        var container = TMPMaterialContainer.instance!;
        var (regular, heavy) = (container.materials![0], container.heavyMaterials![0]);

        // The language's regular font gives the material its texture, not the universal font in
        // front of it, and the atlas sizes have to match that texture.
        Assert.Same(Settings.DefaultFontAsset.FallbackFontAssetTable[0].AtlasTexture, regular.GetTexture("_MainTex"));
        Assert.Equal([1024f, 1024f, 2f], new[] { "_TextureWidth", "_TextureHeight", "_GradientScale" }.Select(regular.GetFloat));
        fonts.OnLanguageChanged("ja");
        Assert.Same(Settings.DefaultFontAsset.FallbackFontAssetTable[0].AtlasTexture, regular.GetTexture("_MainTex"));
        Assert.Equal("mono", FontOfAtlas(heavy.GetTexture("_MainTex")!)); // "ja" has no heavy font: "ko"'s stays

        // One reference is held for the material container and one is the helper's own; after the
        // reset only the helper's is left.
        Assert.Equal(2, RefCountOf(ResConfig.TMPLangsSetting));
        fonts.Reset();
        Assert.Equal(1, RefCountOf(ResConfig.TMPLangsSetting));
    }

    [Fact]
    public void Restoring_the_default_font_brings_the_universal_chain_back_after_a_script_replaced_it()
    {
        var fonts = TMPUtility.Instance!;
        // Called before any language is set, to show that restoring with nothing replaced does no
        // harm to the chain built next.
        fonts.RestoreDefaultFont();
        fonts.OnLanguageChanged("ja");
        var universal = Settings.DefaultFontAsset;
        // The first global fallback for "ja" is "serif", so the default is now a font that is not
        // the universal one.
        Settings.DefaultFontAsset = Settings.FallbackFontAssets[0];

        fonts.RestoreDefaultFont();

        Assert.Same(universal, Settings.DefaultFontAsset);
        Assert.Equal(["mono"], Names(Settings.DefaultFontAsset.FallbackFontAssetTable));
    }

    [Fact]
    public void Reset_gives_back_every_font_loader()
    {
        var fonts = TMPUtility.Instance!;
        fonts.OnLanguageChanged("ko");
        Assert.Equal(2, RefCountOf(ResConfig.TMPFontKRRegular));

        fonts.Reset();

        Assert.Equal(1, RefCountOf(ResConfig.TMPFontKRRegular));
        Assert.Equal(1, RefCountOf(ResConfig.TMPUniversalFontRegular));
        // With no current language left, nothing claims that the released fonts are still set up.
        Assert.Null(fonts.currentLanguage);
    }

    /// <summary>
    /// Single throws unless exactly one of the two names is in the atlas name, so an atlas of
    /// another font fails the test instead of passing unseen.
    /// </summary>
    private static string FontOfAtlas(Engine.Assets.Textures.Texture atlas) =>
        new[] { "mono", "cjk" }.Single(name => atlas.Name.Contains(name, StringComparison.Ordinal));

    private static List<string> Names(IEnumerable<TextMeshFontAsset> fonts) => fonts.Select(font => font.FontFile!.Name).ToList();

    /// <summary>
    /// Names the font of each glyph in text order. The layout is generated on the spot, so no frame
    /// has to be drawn.
    /// </summary>
    private static List<string> FacesOf(TextMeshText text)
    {
        text.Generator.Populate(text.Text, text.GenerationSettings(new System.Numerics.Vector2(400, 100), 1));
        // The same order as the fallback chain: the default font, the ones behind it, then the
        // global ones. First would throw for a glyph whose face belongs to none of them.
        var byFace = new[] { Settings.DefaultFontAsset }.Concat(Settings.DefaultFontAsset.FallbackFontAssetTable).Concat(Settings.FallbackFontAssets).ToList();
        return text.Generator.Layout.Glyphs.Select(glyph => byFace.First(font => font.Face == glyph.Face).FontFile!.Name).ToList();
    }

    // The loader's references after taking one more (given back at once).
    private static int RefCountOf(string path)
    {
        var loader = LoaderFactory.LoadFile(path, LoaderMode.Sync)!;
        var count = loader.RefCount;
        LoaderFactory.ReleaseLoader(loader);
        return count;
    }

    /// <summary>
    /// Copies a font file into the source tree under a short name and writes one font asset per
    /// given path that refers to it. The short name is what FontFile.Name answers later.
    /// </summary>
    private void Font(string name, string file, params string[] assets)
    {
        root.Write($"source/assets/ui/fonts/files/{name}{Path.GetExtension(file)}", File.ReadAllBytes(file));
        foreach (var asset in assets)
            root.Write("source/assets/" + asset, $$"""{ "type": "TextMeshFontAsset", "fields": { "font": { "asset": "ui/fonts/files/{{name}}{{Path.GetExtension(file)}}" } } }""");
    }
}
