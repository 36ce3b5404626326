using System.Text;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Runtime;
using System.Text.Json;

namespace Gantry.Languages;

/// <summary>
/// The game's languages: the supported codes from "config/langs.txt", the default one from the
/// device's language, and the current one, kept in the "CurrentLang" preference and announced by
/// <see cref="onCurrentChanged"/>. Only "chs" can be switched to at run time.
/// </summary>
[LuaExport]
public sealed class LanguageManager : DestroyableSingleton<LanguageManager>
{
    [LuaHide]
    public const string kCurrentLanguageKey = "CurrentLang";
    [LuaHide]
    public const string EmptyListMessage = "supportedLanguages is empty, please check config/langs.txt ";

    /// <summary>Device language to language code, in lookup order.</summary>
    [LuaHide]
    public static readonly IReadOnlyList<KeyValuePair<SystemLanguage, string>> kLangMap =
    [
        new(SystemLanguage.English, Language.kEnglish),
        new(SystemLanguage.Chinese, Language.kChineseSimplified),
        new(SystemLanguage.ChineseSimplified, Language.kChineseSimplified),
        new(SystemLanguage.ChineseTraditional, Language.kChineseTraditional),
        new(SystemLanguage.Japanese, Language.kJapanese),
        new(SystemLanguage.Korean, Language.kKorean),
        new(SystemLanguage.Thai, Language.kThai),
        new(SystemLanguage.Vietnamese, Language.kVietnamese),
        new(SystemLanguage.German, Language.kGerman),
        new(SystemLanguage.French, Language.kFrench),
        new(SystemLanguage.Russian, Language.kRussian),
    ];

    private static readonly Dictionary<string, string> cultureCodes = new(StringComparer.Ordinal)
    {
        [Language.kChineseSimplified] = "zh-CN",
        [Language.kChineseTraditional] = "zh-hant",
        [Language.kEnglish] = "en",
        [Language.kJapanese] = "ja",
        [Language.kKorean] = "ko",
        [Language.kThai] = "th",
        [Language.kVietnamese] = "vi",
        [Language.kGerman] = "de",
        [Language.kFrench] = "fr",
        [Language.kRussian] = "ru",
    };

    private string _currentLanguage = "";
    private string _defaultLanguage = "";

    /// <summary>Made by <see cref="DestroyableSingleton{T}.Instance"/> only.</summary>
    [LuaHide]
    public LanguageManager()
    {
    }

    public event Action<string>? onCurrentChanged;

    public static string fallbackLanguage => Language.kChineseSimplified;

    public List<string> supportedLanguages { get; private set; } = [];

    /// <summary>The codes a caller may switch to: "chs" once the list is loaded.</summary>
    public List<string> runtimeSupportedLangs { get; private set; } = [];

    /// <summary>The device's language if the game may use it, else the first runtime code, else "chs"; worked out once.</summary>
    public string defaultLanguage
    {
        get
        {
            if (_defaultLanguage.Length > 0) return _defaultLanguage;
            var system = GetSystemLanguage();
            _defaultLanguage = !string.IsNullOrEmpty(system) && runtimeSupportedLangs.Contains(system)
                ? system
                : runtimeSupportedLangs.FirstOrDefault() ?? fallbackLanguage;
            return _defaultLanguage;
        }
    }

    /// <summary>
    /// The run's language, else the stored choice, else the default language; cached once read. Setting a code that is the
    /// current one or not a runtime code is ignored; otherwise it is stored and announced.
    /// </summary>
    public string currentLanguage
    {
        get
        {
            if (_currentLanguage.Length > 0) return _currentLanguage;
            _currentLanguage = GetChosenLanguage() ?? defaultLanguage;
            return _currentLanguage;
        }
        set
        {
            if (value == currentLanguage || !runtimeSupportedLangs.Contains(value)) return;
            SaveCurrentLanguage(value);
            _currentLanguage = value;
            onCurrentChanged?.Invoke(value);
        }
    }

    /// <summary>The language the run was started with (<see cref="AppOptions.Language"/>), else the player's stored choice; null when neither chose one.</summary>
    [LuaHide]
    public static string? GetChosenLanguage()
    {
        var application = Application.RequireCurrent();
        if (application.Options.Language is { Length: > 0 } forced) return forced;
        var stored = application.Preferences.GetString(kCurrentLanguageKey);
        return stored.Length > 0 ? stored : null;
    }

    /// <summary>The code of the device's language, or null when the game has none for it.</summary>
    public static string? GetSystemLanguage()
    {
        var system = SystemLanguages.FromCulture(Application.Current?.Device.SystemLanguage);
        return kLangMap.FirstOrDefault(entry => entry.Key == system).Value;
    }

    public void Init() => LoadSupportedLangs();

    /// <summary>
    /// Reads the supported codes from "config/langs.txt". A list that is missing, empty or not a
    /// JSON list of codes is logged and replaced by "chs", so start-up goes on in the fallback language.
    /// </summary>
    [LuaHide]
    public void LoadSupportedLangs()
    {
        var languages = ReadSupportedLangs(LocalizationManager.ReadIndexed(ResConfig.SupportedLangs));
        if (languages is null)
        {
            EngineLog.Error(EmptyListMessage);
            languages = [fallbackLanguage];
        }
        supportedLanguages = languages;
        runtimeSupportedLangs = [Language.kChineseSimplified];
    }

    /// <summary>Stores the code under "CurrentLang" and writes the preferences at once.</summary>
    public void SaveCurrentLanguage(string code)
    {
        var preferences = Application.RequireCurrent().Preferences;
        preferences.SetString(kCurrentLanguageKey, code);
        preferences.Save();
    }

    /// <summary>The culture code of the current language ("zh-CN" for "chs"), or null for a code the game does not map.</summary>
    public string? GetCurrentLanguageCode()
    {
        var current = currentLanguage;
        return kLangMap.Any(entry => entry.Value == current) ? cultureCodes.GetValueOrDefault(current) : null;
    }

    [LuaHide]
    public override void Destroy()
    {
    }

    private static List<string>? ReadSupportedLangs(byte[]? bytes)
    {
        if (bytes is null) return null;
        try
        {
            var list = JsonSerializer.Deserialize(bytes, FrameworkJsonContext.Stored.ListString);
            return list is { Count: > 0 } && list.All(code => !string.IsNullOrEmpty(code)) ? list : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
