using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.RegularExpressions;
using Gantry.Engine.Core;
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

    /// <summary>Reads the texts through the loader factory; missing bytes keep the table, bad JSON empties it.</summary>
    public void Load()
    {
        var bytes = LoaderFactory.LoadRawBytes(ResConfig.PatchText);
        if (bytes is not null) LoadFrom(bytes);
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
        var language = LanguageManager.Instance?.currentLanguage ?? LanguageManager.fallbackLanguage;
        if (!TryTable(language, out var texts) && !TryTable(LanguageManager.fallbackLanguage, out texts)) return null;
        return texts.TryGetValue(key, out var text) && text is not null ? Unescape(text) : fallback;
    }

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
