using System.Text;
using Gantry.Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.App;

/// <summary>
/// Persistent key-value preferences (ints, floats, strings) kept in a readable JSON object in the
/// documents folder: whole numbers are ints, numbers with a fraction are floats, texts are strings.
/// Changes stay in memory until <see cref="Save"/> (or the application shuts down). A save writes
/// a temporary file and renames it over the old one, so a crash mid-save leaves the last good file.
/// A file that cannot be read is reported, kept aside as "*.corrupt" and treated as empty.
/// Main thread only.
/// </summary>
public sealed class PlayerPreferences
{
    public const string FileName = "playerprefs.json";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public PlayerPreferences(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes that have not been saved.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    /// <summary>The float under the key; an int stored there is read as a float, so hand-written files may say 3 for 3.0.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var value) ? value switch
    {
        float number => number,
        int whole => whole,
        _ => defaultValue,
    } : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a preference must be a finite number");
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) HasUnsavedChanges = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>Writes every preference to disk now. A failure is logged and returned as false; the old file stays intact.</summary>
    public bool Save()
    {
        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(Serialize());
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        HasUnsavedChanges = true;
    }

    private string Serialize()
    {
        var json = new JObject();
        // Values made directly, not through the reflection-built serializer that FromObject starts.
        foreach (var key in values.Keys.Order(StringComparer.Ordinal)) json[key] = values[key] switch
        {
            int whole => new JValue(whole),
            float number => new JValue(number),
            var text => new JValue((string)text),
        };
        return json.ToString(Formatting.Indented) + "\n";
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            using var reader = new JsonTextReader(new StringReader(text)) { FloatParseHandling = FloatParseHandling.Double, DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject json) throw new JsonReaderException("the file does not hold a JSON object");
            foreach (var property in json.Properties()) Read(property);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            var aside = FilePath + ".corrupt";
            EngineLog.Error($"Preferences in {FilePath} could not be read ({e.Message}); starting empty, the file is kept as {aside}.");
            TryMove(FilePath, aside);
        }
    }

    private void Read(JProperty property)
    {
        // An integer past 64 bits arrives as a BigInteger and a float may be NaN or overflow: neither is a preference.
        switch ((property.Value as JValue)?.Value)
        {
            case long whole when whole is >= int.MinValue and <= int.MaxValue:
                values[property.Name] = (int)whole;
                break;
            case double number when float.IsFinite((float)number):
                values[property.Name] = (float)number;
                break;
            case string text:
                values[property.Name] = text;
                break;
            default:
                EngineLog.Warning($"Preference '{property.Name}' in {FilePath} is not an int, float or string; it is ignored.");
                break;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryMove(string from, string to)
    {
        try { File.Move(from, to, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Error($"Could not move {from} aside: {e.Message}"); }
    }
}
