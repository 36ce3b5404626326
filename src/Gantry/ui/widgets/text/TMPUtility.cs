using Gantry.Languages;
using Gantry.Resource;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// The text-font manager: which font assets each language uses, and following the current
/// language. The engine's labels draw with the system font, so there are no font assets to load
/// yet; the font tables are what the self-update checks before patching.
/// </summary>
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

    private LanguageManager? subscribedTo;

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

    public void Reset()
    {
        Unsubscribe();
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

    private void OnLanguageChanged(string language) => currentLanguage = language;

    private void Unsubscribe()
    {
        if (subscribedTo is not null) subscribedTo.onCurrentChanged -= OnLanguageChanged;
        subscribedTo = null;
    }

    private static string Pick((string Language, string Font)[] table, string language) =>
        table.FirstOrDefault(entry => entry.Language == language).Font ?? table[0].Font;
}
