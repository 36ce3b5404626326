/*
 * Tests how the current language is chosen and how it redirects file paths and bundles. A test
 * builds a loader fixture, sets the device culture, the stored preference or the packaged config
 * files, then usually runs Init and reads the two managers. That order matters, because Init works
 * from what is in place when it runs. The later tests build a special set of bundles to show which
 * of them count as belonging to one language, and check how a language suffix is split off a file
 * name.
 */
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Tests.Assets;
using Gantry.Languages;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Languages;

public class LanguageTests
{
    /// <summary>
    /// Read anew on each use instead of being cached in a field, so a test gets the manager that is
    /// current after its fixture was built.
    /// </summary>
    private static LanguageManager Languages => LanguageManager.Instance!;

    private static LocalizationManager Localization => LocalizationManager.Instance!;

    private static string PackagedFile(LoaderFixture game, string path) => Path.Combine(game.Package, "bundles", "android", path);

    [Fact]
    public void A_device_language_the_game_cannot_switch_to_gives_chs_as_default_and_current()
    {
        using var game = new LoaderFixture();
        // Japanese is recognised as "ja", but the list of languages the game can switch to at run
        // time holds only "chs", so both the default and the current language end there.
        game.Host.Application.Device.SystemLanguage = "ja-JP";

        Languages.Init();

        Assert.Equal(["chs", "eng"], Languages.supportedLanguages);
        Assert.Equal(["chs"], Languages.runtimeSupportedLangs);
        Assert.Equal("ja", LanguageManager.GetSystemLanguage());
        Assert.Equal("chs", Languages.defaultLanguage);
        Assert.Equal("chs", Languages.currentLanguage);
    }

    /// <summary>
    /// Chinese needs more than its first two letters: "zh-TW" and "zh-Hant-HK" give traditional
    /// "cht", while "zh-CN" gives "chs". A culture without a mapping gives null, not a default.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "chs")]
    [InlineData("zh-TW", "cht")]
    [InlineData("zh-Hant-HK", "cht")]
    [InlineData("en-US", "eng")]
    [InlineData("ko-KR", "ko")]
    [InlineData("pt-BR", null)]
    [InlineData("", null)]
    public void The_system_language_comes_from_the_device_culture(string culture, string? code)
    {
        using var game = new LoaderFixture();
        game.Host.Application.Device.SystemLanguage = culture;

        Assert.Equal(code, LanguageManager.GetSystemLanguage());
    }

    [Fact]
    public void The_language_swap_picks_the_mapped_file_for_the_stored_language_and_falls_back_to_the_path()
    {
        using var game = new LoaderFixture();
        // Stored before Init, so the saved choice wins over the default of "chs".
        game.Host.Application.Preferences.SetString(LanguageManager.kCurrentLanguageKey, "eng");

        Localization.Init();

        Assert.Equal("eng", Languages.currentLanguage);
        Assert.Equal("ui/windows/a_eng.prefab", Localization.GetLocalizedFile("ui/windows/a.prefab"));
        // The three lookups treat case differently. GetLocalizedFile matches the exact key and
        // hands a mixed-case path back unchanged, HasLocalizedFile finds the entry regardless of
        // case, and the loader still arrives at the lower-case English file.
        Assert.Equal("UI/Windows/A.prefab", Localization.GetLocalizedFile("UI/Windows/A.prefab"));
        Assert.True(Localization.HasLocalizedFile("UI/Windows/A.prefab"));
        // A path without a map entry comes back as it was given.
        Assert.Equal("ui/windows/b.prefab", Localization.GetLocalizedFile("ui/windows/b.prefab"));
        var english = LoaderFactory.LoadFile("UI/Windows/A.prefab", LoaderMode.Sync)!;
        Assert.Equal("ui/windows/a_eng.prefab", english.Url);
        Assert.Equal("A_eng", ((Template)english.Asset!).Root.Name);

        var changes = new List<string>();
        Languages.onCurrentChanged += changes.Add;
        // Starting from "eng", the first assignment names an unsupported language and the second
        // the one already set, so neither raises the event. Only the switch to "chs" does.
        Languages.currentLanguage = "ja";
        Languages.currentLanguage = "eng";
        Languages.currentLanguage = "chs";

        Assert.Equal(["chs"], changes);
        Assert.Equal("chs", game.Host.Application.Preferences.GetString(LanguageManager.kCurrentLanguageKey));
        // The switch both stores the choice and saves it; no separate save is left to the caller.
        Assert.False(game.Host.Application.Preferences.HasUnsavedChanges);
        Assert.Equal("ui/windows/a.prefab", LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Sync)!.Url);
        // Naming a language uses that language's map even though "chs" is current by now. French
        // has no map here, so the path itself is returned.
        Assert.Equal("ui/windows/a_eng.prefab", Localization.GetLocalizedFileWithLanguage("ui/windows/a.prefab", "eng"));
        Assert.Equal("ui/windows/a.prefab", Localization.GetLocalizedFileWithLanguage("ui/windows/a.prefab", "fr"));
    }

    [Theory]
    [InlineData("chs", "zh-CN")]
    [InlineData("cht", "zh-hant")]
    [InlineData("eng", "en")]
    [InlineData("xx", null)]
    public void The_culture_code_follows_the_current_language(string current, string? culture)
    {
        using var game = new LoaderFixture();
        // Written after the fixture is built and with no Init call in the test, so the lookup has
        // to pick up the stored value by itself. An unknown code such as "xx" gives null.
        game.Host.Application.Preferences.SetString(LanguageManager.kCurrentLanguageKey, current);

        Assert.Equal(culture, Languages.GetCurrentLanguageCode());
    }

    /// <summary>
    /// Null stands for a deleted file, "[]" is valid JSON without entries, and "chs, eng" is not
    /// JSON. The three end in the same fallback and the same message.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[]")]
    [InlineData("chs, eng")]
    public void A_missing_or_unreadable_language_list_falls_back_to_chs_with_an_error_line(string? content)
    {
        using var game = new LoaderFixture();
        var list = PackagedFile(game, ResConfig.SupportedLangs);
        if (content is null) File.Delete(list);
        else File.WriteAllText(list, content);
        using var log = EngineLogCapture.Start();

        Localization.Init();

        Assert.Equal(["chs"], Languages.supportedLanguages);
        Assert.Equal("chs", Languages.currentLanguage);
        // Contains rather than Single, since a failed read may log a line of its own beside this
        // message.
        Assert.Contains(LanguageManager.EmptyListMessage, log.Errors);
    }

    /// <summary>
    /// The four contents fail in different ways: a number as value, an array at the top, a missing
    /// closing brace, and plain text.
    /// </summary>
    [Theory]
    [InlineData("""{ "ui/windows/a.prefab": 3 }""")]
    [InlineData("""["ui/windows/a.prefab"]""")]
    [InlineData("""{ "ui/windows/a.prefab": "ui/windows/a_eng.prefab" """)]
    [InlineData("not json")]
    public void A_language_map_that_is_not_an_object_of_texts_is_logged_and_counts_as_empty(string content)
    {
        using var game = new LoaderFixture();
        File.WriteAllText(PackagedFile(game, "config/res_engmap"), content);
        game.Host.Application.Preferences.SetString(LanguageManager.kCurrentLanguageKey, "eng");
        using var log = EngineLogCapture.Start();

        Localization.Init();

        // The file is written under a lower-case name, yet the message carries the mixed-case one,
        // so the search must use that spelling.
        var error = Assert.Single(log.Errors, line => line.Contains("Config/Res_engMap", StringComparison.Ordinal));
        Assert.Contains("is not a JSON object of texts", error);
        // A broken map costs only the redirection: English stays current and supported, and the
        // loader serves the plain path.
        Assert.Equal("eng", Languages.currentLanguage);
        Assert.Equal(["chs", "eng"], Languages.supportedLanguages);
        Assert.False(Localization.HasLocalizedFile("ui/windows/a.prefab"));
        Assert.Equal("ui/windows/a.prefab", LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Sync)!.Url);
    }

    [Fact]
    public void Language_files_are_bundles_of_variants_only_extended_by_res_bundles_only_they_use()
    {
        using var game = new LoaderFixture(WriteLanguageBundles);
        game.Host.Application.Preferences.SetString(LanguageManager.kCurrentLanguageKey, "fr");

        Localization.Init();

        // The title, panel and frame bundles hold English variants only. "res/shared.k" joins them
        // because just the English panel uses it; "common/shared.k" is used just by the English
        // frame, but its name does not start with "res/". The logo is missing because an ordinary
        // template needs it.
        string[] english = ["res/shared.k", "ui/both.k", "ui/eng/frame_eng.prefab.k", "ui/eng/panel_eng.prefab.k", "ui/eng/title_eng.png.k"];
        Assert.Equal(english, Localization.GetLangResByLang("eng").Order(StringComparer.Ordinal));
        Assert.Equal(["ui/both.k"], Localization.GetLangResByLang("fr"));
        Assert.Empty(Localization.GetLangResByLang("chs"));
        // With French current, the English title is foreign. "ui/both.k" is not, as it also holds
        // a French variant, and bundles that belong to no language are never foreign.
        Assert.True(Localization.NotCurrentLangRes("ui/eng/title_eng.png.k"));
        Assert.False(Localization.NotCurrentLangRes("ui/both.k"));
        Assert.False(Localization.NotCurrentLangRes("ui/eng/logo_eng.png.k"));
        Assert.False(Localization.NotCurrentLangRes("common/shared.k"));
        Assert.False(Localization.NotCurrentLangRes("ui/windows.k"));
    }

    [Fact]
    public void Outside_bundle_mode_no_file_is_language_specific()
    {
        using var game = new LoaderFixture(WriteLanguageBundles);
        Localization.Init();
        ResConfig.isLoadFromBundle = false;

        // Init has already filled the sets in bundle mode. Loading again with the flag off must
        // clear them, not just skip the work.
        Localization.LoadResMap();

        Assert.Empty(Localization.GetLangResByLang("eng"));
        Assert.False(Localization.NotCurrentLangRes("ui/eng/title_eng.png.k"));
    }

    /// <summary>
    /// The code is what follows the last underscore, so "my_logo_xx" yields "xx" and not "logo_xx".
    /// That code is handed out even when it is no known language, but the result is then false and
    /// the base path null. The extension is kept.
    /// </summary>
    [Theory]
    [InlineData("ui/logo_eng.png", true, "eng", "ui/logo.png")]
    [InlineData("logo_fr", true, "fr", "logo")]
    [InlineData("ui/my_logo_xx.png", false, "xx", null)]
    [InlineData("ui/logo.png", false, null, null)]
    public void The_original_file_name_drops_a_language_suffix(string path, bool found, string? code, string? basePath)
    {
        Assert.Equal(found, LocalizationManager.GetOriginalFileName(path, Language.All(), out var gotCode, out var gotBase));
        Assert.Equal(code, gotCode);
        Assert.Equal(basePath, gotBase);
    }

    /// <summary>
    /// English variants in bundles of their own (title, logo, panel, frame), one bundle with an English
    /// and a French variant, an ordinary template that uses the English logo, and the English panel
    /// and frame each using a bundle that nothing else uses: one named res/..., one common/....
    /// </summary>
    private static void WriteLanguageBundles(LoaderFixture fixture)
    {
        // No include covers "ui/eng/", so its files each get a bundle named after the file, such
        // as "ui/eng/title_eng.png.k". The test relies on that to judge them one by one.
        fixture.Write("build.json", """
            { "languages": ["chs", "eng", "fr"],
              "bundles": [ { "name": "ui/windows.k", "include": ["ui/windows/"] }, { "name": "ui/both.k", "include": ["ui/both/"] },
                           { "name": "res/shared.k", "include": ["res/shared/"] }, { "name": "common/shared.k", "include": ["common/shared/"] },
                           { "name": "ui/common.k", "include": ["ui/common/"] } ] }
            """);
        var png = TestPng.Solid(2, 2);
        foreach (var file in (string[])["ui/eng/title_eng.png", "ui/eng/logo_eng.png", "ui/both/x_eng.png", "ui/both/x_fr.png", "res/shared/dot.png", "common/shared/dot.png"])
        {
            fixture.Write("assets/" + file, png);
            fixture.Write("assets/" + file + ".import", """{ "sprite": {} }""");
        }
        fixture.Write("assets/ui/eng/panel_eng.prefab", Uses("res/shared/dot.png"));
        fixture.Write("assets/ui/eng/frame_eng.prefab", Uses("common/shared/dot.png"));
        // This template is no variant in any map, so its use of the English logo makes that bundle
        // necessary in other languages too.
        fixture.Write("assets/ui/user.prefab", Uses("ui/eng/logo_eng.png"));
        // The map is what marks a file as an English variant. "ui/x.png" appears here and in the
        // French map, which is how "ui/both.k" comes to belong to both languages.
        fixture.Write("raw/config/res_engmap", """
            { "ui/windows/a.prefab": "ui/windows/a_eng.prefab", "ui/title.png": "ui/eng/title_eng.png", "ui/logo.png": "ui/eng/logo_eng.png",
              "ui/panel.prefab": "ui/eng/panel_eng.prefab", "ui/frame.prefab": "ui/eng/frame_eng.prefab", "ui/x.png": "ui/both/x_eng.png" }
            """);
        fixture.Write("raw/config/res_frmap", """{ "ui/x.png": "ui/both/x_fr.png" }""");
    }

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only the doubled ones insert the
    /// texture path.
    /// </summary>
    private static string Uses(string texture) =>
        $$"""{ "root": { "name": "Uses", "components": [ { "type": "LoaderTestIcon", "fields": { "icon": { "asset": "{{texture}}" } } } ] } }""";
}
