using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Gantry.Formats;

/// <summary>
/// The framework's one entry to JSON. Writing leaves out members that are null or equal to their
/// type's default, without indentation, members named as declared; reading uses the library's
/// defaults. Dictionaries are stored as arrays of pairs so that keys of any type come back.
/// </summary>
public static class JsonUtils
{
    private static readonly JsonSerializerSettings _jsonSettings = new()
    {
        DefaultValueHandling = DefaultValueHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
    };

    // The library's defaults, as its own one-call reader applies them: trailing text is an error.
    private static readonly JsonSerializerSettings ReaderSettings = new() { CheckAdditionalContent = true };

    // Records as a peer reads them: every public field in declaration order, unset texts as "".
    // One serializer serves every thread: its settings never change after this.
    private static readonly JsonSerializer RecordWriter = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new RecordContractResolver(),
        NullValueHandling = NullValueHandling.Include,
    });

    public static string Serialize(object? obj)
    {
        using var writer = new StringWriter(new StringBuilder(256), CultureInfo.InvariantCulture);
        JsonSerializer.Create(_jsonSettings).Serialize(writer, obj);
        return writer.ToString();
    }

    /// <summary>
    /// The compact record form: every public instance field in declaration order, none left out,
    /// an unset text written as "" and an unset number as 0; properties are not written.
    /// </summary>
    public static string SerializeRecord(object record)
    {
        using var writer = new StringWriter(new StringBuilder(256), CultureInfo.InvariantCulture);
        RecordWriter.Serialize(writer, record);
        return writer.ToString();
    }

    /// <summary>Reads a T; malformed text raises <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json));
        return JsonSerializer.Create(ReaderSettings).Deserialize<T>(reader);
    }

    /// <summary>The UTF-8 JSON text followed by the MD5 trailer.</summary>
    public static byte[] SerializeWithMD5(object? obj) => MD5Utils.AppendMD5Mark(Encoding.UTF8.GetBytes(Serialize(obj)));

    /// <summary>The T in marked bytes, or null when the bytes are missing, fail the trailer or do not read as a T.</summary>
    public static T? DeserializeWithMD5<T>(byte[]? bytes)
    {
        if (bytes is null)
        {
            return default;
        }

        try
        {
            return MD5Utils.VerifyMD5Mark(bytes, out var content) ? Deserialize<T>(Encoding.UTF8.GetString(content!)) : default;
        }
        // The library lets a Base64 error of a byte array member through as a FormatException.
        catch (Exception e) when (e is ArgumentException or JsonException or FormatException)
        {
            return default;
        }
    }

    /// <summary>An array of {"Key": …, "Value": …} objects in the dictionary's order.</summary>
    public static string SerializeDict<TKey, TValue>(IDictionary<TKey, TValue> dict) => Serialize(dict.ToArray());

    /// <summary>An array of [key, value] string pairs in the dictionary's order.</summary>
    public static string SerializeDict(IDictionary<string, string> dict) =>
        Serialize(dict.Select(entry => new[] { entry.Key, entry.Value }).ToArray());

    /// <summary>
    /// Reads the pair-object form. Anything wrong (malformed text, another shape, a null or
    /// repeated key) gives an empty dictionary, never a partial one.
    /// </summary>
    public static Dictionary<TKey, TValue> DeserializeDict<TKey, TValue>(string json)
        where TKey : notnull =>
        ReadDictOrEmpty<KeyValuePair<TKey, TValue>, TKey, TValue>(json, pair => pair);

    /// <summary>Reads the [key, value] string form; an inner array of fewer than two strings counts as wrong too.</summary>
    public static Dictionary<string, string> DeserializeDict(string json) =>
        ReadDictOrEmpty<string[], string, string>(
            json,
            pair => pair is [var key, var value, ..] ? new(key, value) : throw new JsonSerializationException("A pair needs a key and a value"));

    private static Dictionary<TKey, TValue> ReadDictOrEmpty<TItem, TKey, TValue>(
        string json, Func<TItem, KeyValuePair<TKey, TValue>> toEntry)
        where TKey : notnull
    {
        try
        {
            var dict = new Dictionary<TKey, TValue>();
            foreach (var entry in (Deserialize<TItem[]>(json) ?? []).Select(toEntry))
            {
                dict.Add(entry.Key, entry.Value);
            }

            return dict;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException)
        {
            return [];
        }
    }
}
