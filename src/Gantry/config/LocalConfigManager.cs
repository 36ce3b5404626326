using System.Text;
using Gantry.Runtime;
using Newtonsoft.Json;

namespace Gantry.Config;

/// <summary>
/// String settings kept in a local file: in Json mode, a UTF-8 JSON object of string members,
/// rewritten whole on every change. File errors and malformed JSON reach the caller.
/// </summary>
public sealed class LocalConfigManager : NonMonoSingleton<LocalConfigManager>
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private bool loaded;

    public LocalConfigserializationType serializationType { get; private set; } = LocalConfigserializationType.PlayerPref;

    /// <summary>In Json mode, the path of the settings file.</summary>
    public string serializationExtraParam { get; private set; } = "";

    public Dictionary<string, string> kvMap { get; private set; } = [];

    private bool IsJsonFile => serializationType == LocalConfigserializationType.Json && !string.IsNullOrEmpty(serializationExtraParam);

    /// <summary>Sets the mode and its parameter and forgets the settings read so far.</summary>
    public void SetLocalConfigBaseSetting(LocalConfigserializationType type, string? extra)
    {
        serializationType = type;
        serializationExtraParam = extra ?? "";
        kvMap = [];
        loaded = false;
    }

    /// <summary>The value of the key, read from the file when nothing is loaded yet or when forced; the default outside Json mode.</summary>
    public string? GetRawData(string key, string? defaultReturn, bool isForceRefresh = false)
    {
        if (serializationType != LocalConfigserializationType.Json) return defaultReturn;
        if (kvMap.Count == 0 || isForceRefresh) DeserializationConfig();
        return kvMap.TryGetValue(key, out var value) ? value : defaultReturn;
    }

    /// <summary>
    /// Sets the key and writes the whole map. The file is read first when nothing was read since
    /// the mode was set, so the settings already stored are kept.
    /// </summary>
    public void SetRawData(string key, string val)
    {
        if (serializationType != LocalConfigserializationType.Json) return;
        if (!loaded) DeserializationConfig();
        kvMap[key] = val;
        SerializationConfig();
    }

    /// <summary>Reads the file (an empty one is created when missing) into the map.</summary>
    public void DeserializationConfig()
    {
        if (!IsJsonFile) return;
        string text;
        using (var stream = new FileStream(serializationExtraParam, FileMode.OpenOrCreate, FileAccess.Read))
        using (var reader = new StreamReader(stream, Utf8))
        {
            text = reader.ReadToEnd();
        }
        kvMap = string.IsNullOrWhiteSpace(text) ? [] : JsonConvert.DeserializeObject<Dictionary<string, string>>(text) ?? [];
        loaded = true;
    }

    /// <summary>Writes the map as compact JSON, through a temporary file so a failed write keeps the old settings.</summary>
    public void SerializationConfig()
    {
        if (!IsJsonFile) return;
        var temporary = serializationExtraParam + ".tmp";
        File.WriteAllText(temporary, JsonConvert.SerializeObject(kvMap, Formatting.None), Utf8);
        File.Move(temporary, serializationExtraParam, overwrite: true);
    }
}
