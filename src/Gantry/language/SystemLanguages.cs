using System.Globalization;

namespace Gantry.Languages;

/// <summary>Reads the device's language from its user-interface culture name ("zh-CN", "en-US", ...).</summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, SystemLanguage> byNeutralCulture = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["th"] = SystemLanguage.Thai,
        ["vi"] = SystemLanguage.Vietnamese,
        ["de"] = SystemLanguage.German,
        ["fr"] = SystemLanguage.French,
        ["ru"] = SystemLanguage.Russian,
    };

    /// <summary>
    /// The device language of a culture name. Chinese is simplified or traditional by its script, or
    /// by its region when the name gives no script (Taiwan, Hong Kong and Macau write traditional).
    /// </summary>
    public static SystemLanguage FromCulture(string? cultureName)
    {
        if (string.IsNullOrEmpty(cultureName)) return SystemLanguage.Unknown;
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(cultureName);
        }
        catch (CultureNotFoundException)
        {
            return SystemLanguage.Unknown;
        }
        var language = culture.TwoLetterISOLanguageName;
        if (language != "zh") return byNeutralCulture.GetValueOrDefault(language, SystemLanguage.Unknown);
        var name = culture.Name;
        if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.ChineseTraditional;
        return name.Equals("zh", StringComparison.OrdinalIgnoreCase) ? SystemLanguage.Chinese : SystemLanguage.ChineseSimplified;
    }
}
