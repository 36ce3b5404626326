using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.RegularExpressions;
using Gantry.Engine.Core;
using Gantry.Download;
using Gantry.Formats;
using Gantry.Languages;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using System.Text.Json;

namespace Gantry.Patch;

/// <summary>
/// The self-update's texts per language, from the packaged "config/patchtxt.txt" (a JSON object of
/// language codes, each an object of key to text), available before the game's own texts exist.
/// </summary>
[LuaExport]
public sealed class PatchText : DestroyableSingleton<PatchText>
{
    private Dictionary<string, Dictionary<string, string>> table = new(StringComparer.Ordinal);

    /// <summary>The text of the key in the current language (the fallback language's table when the current one has none), or <paramref name="fallback"/> when that table lacks the key; null before any table is loaded.</summary>
    public static string? Get(string? key, string? fallback = "") => Instance?.Find(key, fallback);

    /// <summary>Reads the texts through the loader factory and hands them to the downloads' boxes; missing bytes keep the table, bad JSON empties it. The language chosen is logged.</summary>
    public void Load()
    {
        var bytes = LoaderFactory.LoadRawBytes(ResConfig.PatchText);
        if (bytes is not null) LoadFrom(bytes);
        DownloadUtils.UseTexts(Get);
        var (code, reason) = ChooseLanguage();
        EngineLog.Info($"Patch texts: {code} ({reason})");
    }

    /// <summary>
    /// The language the texts are shown in: the run's or the player's choice; else the device's
    /// language when the texts have it (the start-up screens come before any choice, so a player
    /// reads them in their own language); else the current language.
    /// </summary>
    [LuaHide]
    public (string Code, string Reason) ChooseLanguage()
    {
        var current = LanguageManager.Instance?.currentLanguage ?? LanguageManager.fallbackLanguage;
        if (LanguageManager.GetChosenLanguage() is not null) return (current, "chosen for this run or by the player");
        if (LanguageManager.GetSystemLanguage() is { } system && TryTable(system, out _))
            return (system, "the system language " + Engine.App.Application.RequireCurrent().Device.SystemLanguage);
        return (current, "the default; the system language " + DescribeSystemLanguage() + " has no texts");
    }

    [LuaHide]
    public void LoadFrom(byte[] bytes)
    {
        try
        {
            table = JsonSerializer.Deserialize(bytes, FrameworkJsonContext.Stored.DictionaryStringDictionaryStringString)
                ?? new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"{ResConfig.PatchText} is not a table of patch texts: {e.Message}");
            table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        }
    }

    public override void Destroy()
    {
    }

    private string? Find(string? key, string? fallback)
    {
        if (key is null) return null;
        var language = ChooseLanguage().Code;
        if (!TryTable(language, out var texts) && !TryTable(LanguageManager.fallbackLanguage, out texts)) return null;
        return texts.TryGetValue(key, out var text) && text is not null ? Unescape(text) : fallback;
    }

    private static string DescribeSystemLanguage() =>
        Engine.App.Application.RequireCurrent().Device.SystemLanguage is { Length: > 0 } name ? name : "(none)";

    // A language or a text given as null in the file counts as absent.
    private bool TryTable(string language, [NotNullWhen(true)] out Dictionary<string, string>? texts) =>
        table.TryGetValue(language, out texts) && texts is not null;

    /// <summary>Turns escapes such as a backslash and n into the characters they stand for; text with a broken escape stays as it is.</summary>
    private static string Unescape(string text)
    {
        try
        {
            return Regex.Unescape(text);
        }
        catch (ArgumentException)
        {
            return text;
        }
    }
}
