namespace Gantry.Languages;

/// <summary>The text-font manager as the language layer drives it when localization starts.</summary>
public interface ILanguageFonts
{
    /// <summary>Unloads the fonts loaded so far and forgets the language they were for.</summary>
    void Reset();

    /// <summary>Follows <see cref="LanguageManager.onCurrentChanged"/> and applies the current language's fonts now.</summary>
    void InitLanguage();
}
