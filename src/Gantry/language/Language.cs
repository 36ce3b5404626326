/*
 * Names the codes that LanguageManager pairs with device languages and culture codes.
 */
namespace Gantry.Languages;

/// <summary>The language codes of the game.</summary>
public static class Language
{
    /// <summary>
    /// LanguageManager's fallback and sole runtime code; when the configured list cannot be read,
    /// LocalizationManager loads just the map Config/Res_chsMap.
    /// </summary>
    public const string kChineseSimplified = "chs";
    public const string kChineseTraditional = "cht";
    public const string kJapanese = "ja";
    public const string kKorean = "ko";
    /// <summary>
    /// Not the culture code: LanguageManager maps "eng" to "en".
    /// </summary>
    public const string kEnglish = "eng";
    public const string kVietnamese = "vi";
    public const string kThai = "th";
    public const string kGerman = "de";
    public const string kFrench = "fr";
    public const string kRussian = "ru";

    /// <summary>Every code, in a new list.</summary>
    public static List<string> All() =>
        [kChineseSimplified, kChineseTraditional, kJapanese, kKorean, kEnglish, kVietnamese, kThai, kGerman, kFrench, kRussian];
}
