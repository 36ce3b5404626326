namespace Gantry.Languages;

/// <summary>The device languages the game tells apart; every other device language is <see cref="Unknown"/>.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    Thai,
    Vietnamese,
    German,
    French,
    Russian,
}
