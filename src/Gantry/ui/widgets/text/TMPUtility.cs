using Gantry.Engine.Core;
using Gantry.Engine.UI.TextMesh;
using Gantry.Languages;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Resource.Companions;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// The text-font manager: it follows the current language and hangs that language's regular and
/// heavy font assets behind the two universal fonts (re-pointing the shared materials of
/// <see cref="TMPMaterialContainer"/> at their atlases), makes the universal regular font the
/// text-mesh default, lists the regular fonts of the other fallback languages as global
/// fallbacks, and has every text-mesh text lay itself out again. The font tables are also what
/// the self-update fetches before patching.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class TMPUtility : DestroyableSingleton<TMPUtility>, ILanguageFonts
{
    private static readonly (string Language, string Font)[] RegularFonts =
    [
        (Language.kChineseSimplified, ResConfig.TMPFontCNRegular),
        (Language.kChineseTraditional, ResConfig.TMPFontTWRegular),
        (Language.kJapanese, ResConfig.TMPFontJPRegular),
        (Language.kKorean, ResConfig.TMPFontKRRegular),
    ];

    private static readonly (string Language, string Font)[] HeavyFonts =
    [
        (Language.kChineseSimplified, ResConfig.TMPFontCNHeavy),
        (Language.kChineseTraditional, ResConfig.TMPFontTWHeavy),
        (Language.kJapanese, ResConfig.TMPFontJPHeavy),
        (Language.kKorean, ResConfig.TMPFontKRHeavy),
    ];

    // The languages whose regular fonts serve as global fallbacks, in order.
    private static readonly string[] _fallbackLangs = [Language.kChineseSimplified, Language.kKorean];

    private readonly LoadFileRecorder<TextMeshFontAsset> _fontLoadFileRecorder = new();
    private LanguageManager? subscribedTo;
    private TextMeshFontAsset? _universalFontRegular;
    private TextMeshFontAsset? _universalFontHeavy;

    /// <summary>The language whose fonts apply now; null until <see cref="InitLanguage"/>.</summary>
    public string? currentLanguage { get; private set; }

    /// <summary>The regular and heavy font paths (no bundle extension) of a language; a language without its own takes the first entry.</summary>
    public static void GetFontPath(string? language, out string? regular, out string? heavy)
    {
        regular = language is null ? null : Pick(RegularFonts, language);
        heavy = language is null ? null : Pick(HeavyFonts, language);
    }

    /// <summary>Every font path of both tables, without repeats.</summary>
    public static List<string> GetAllFontPaths() => [.. RegularFonts.Concat(HeavyFonts).Select(entry => entry.Font).Distinct()];

    /// <summary>Releases every font, sprite asset and the material container, forgets the universal fonts and the language, and stops following language changes.</summary>
    public void Reset()
    {
        Unsubscribe();
        _fontLoadFileRecorder.UnloadAllFiles();
        TextMeshProHelper.ReleaseSpriteAssets();
        TMPMaterialContainer.Clear();
        _universalFontRegular = _universalFontHeavy = null;
        currentLanguage = null;
    }

    public void InitLanguage()
    {
        Unsubscribe();
        var languages = LanguageManager.Instance;
        if (languages is null) return;
        languages.onCurrentChanged += OnLanguageChanged;
        subscribedTo = languages;
        OnLanguageChanged(languages.currentLanguage);
    }

    public override void Destroy() => Reset();

    /// <summary>Applies the language's fonts, then has every text-mesh text lay itself out again; scripts may call it to show texts in another language's fonts.</summary>
    [LuaMember]
    public void OnLanguageChanged(string language)
    {
        SetUniversalRealFont(language);
        TextMeshSettings.Current.NotifyFontPropertiesChanged();
    }

    /// <summary>
    /// Makes the universal regular font (with the current language's fallbacks) the text-mesh default
    /// again after something replaced it, and has every text lay itself out again; nothing happens
    /// while it is already the default or before a language was applied.
    /// </summary>
    [LuaMember]
    public void RestoreDefaultFont()
    {
        var settings = TextMeshSettings.Current;
        if (_universalFontRegular is null || settings.DefaultFontAsset == _universalFontRegular) return;
        settings.DefaultFontAsset = _universalFontRegular;
        settings.NotifyFontPropertiesChanged();
    }

    private void SetUniversalRealFont(string language)
    {
        GetFontPath(currentLanguage, out var oldRegular, out var oldHeavy);
        GetFontPath(language, out var regular, out var heavy);
        currentLanguage = language;
        _universalFontRegular ??= LoadFont(ResConfig.TMPUniversalFontRegular);
        if (_universalFontRegular is null)
        {
            EngineLog.Info($"{nameof(TMPUtility)}: the universal font {ResConfig.TMPUniversalFontRegular} is not available; text-mesh texts keep their fonts");
            return;
        }
        _universalFontHeavy ??= LoadFont(ResConfig.TMPUniversalFontHeavy);
        _universalFontRegular.FallbackFontAssetTable.Clear();
        _universalFontHeavy?.FallbackFontAssetTable.Clear();
        if (oldRegular is not null) _fontLoadFileRecorder.UnloadFile(oldRegular);
        if (oldHeavy is not null) _fontLoadFileRecorder.UnloadFile(oldHeavy);
        if (LoadFont(regular) is { } regularFont)
        {
            _universalFontRegular.FallbackFontAssetTable.Add(regularFont);
            TMPMaterialContainer.SyncMaterials(regularFont);
        }
        if (LoadFont(heavy) is { } heavyFont)
        {
            _universalFontHeavy?.FallbackFontAssetTable.Add(heavyFont);
            TMPMaterialContainer.SyncHeavyMaterials(heavyFont);
        }

        var settings = TextMeshSettings.Current;
        settings.DefaultFontAsset = _universalFontRegular;
        settings.FallbackFontAssets.Clear();
        foreach (var fallbackLanguage in _fallbackLangs.Where(fallbackLanguage => fallbackLanguage != language))
        {
            GetFontPath(fallbackLanguage, out var fallbackRegular, out _);
            if (LoadFont(fallbackRegular) is { } fallback) settings.FallbackFontAssets.Add(fallback);
        }
    }

    // A package may ship no text-mesh fonts at all; only fonts it lists are loaded.
    private TextMeshFontAsset? LoadFont(string? path) =>
        path is not null && ResProviderManager.Instance?.IsListed(path) == true ? _fontLoadFileRecorder.LoadFile(null, path) : null;

    private void Unsubscribe()
    {
        if (subscribedTo is not null) subscribedTo.onCurrentChanged -= OnLanguageChanged;
        subscribedTo = null;
    }

    private static string Pick((string Language, string Font)[] table, string language) =>
        table.FirstOrDefault(entry => entry.Language == language).Font ?? table[0].Font;
}
