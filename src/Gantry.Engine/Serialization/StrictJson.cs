using System.Text;
using System.Text.Json;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Serialization;

/// <summary>Strict JSON helpers shared by the template and data-asset readers, over pooled read-only documents.</summary>
internal static class StrictJson
{
    // Each level of objects takes two levels of JSON (the object and its "children"), so the
    // parser's default of 64 would refuse templates deeper than about 30 objects, which UI trees reach.
    private const int MaxJsonDepth = 512;

    private static readonly JsonDocumentOptions options = new()
    {
        MaxDepth = MaxJsonDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>The document of a JSON object; dispose it when read, which gives its buffers back to the pool.</summary>
    public static JsonDocument ParseObject(string json, string assetName)
    {
        ArgumentNullException.ThrowIfNull(json);
        return ParseObject(Encoding.UTF8.GetBytes(json), assetName);
    }

    public static JsonDocument ParseObject(ReadOnlyMemory<byte> utf8Json, string assetName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8Json, options);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(assetName, $"not valid JSON: {e.Message}", e);
        }
        if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
        var found = ScalarShapes.Describe(document.RootElement);
        document.Dispose();
        throw new AssetFormatException(assetName, $"expected a JSON object, found {found}");
    }

    /// <summary>Refuses keys outside <paramref name="allowed"/>, so a misspelt key is an error and not silently ignored.</summary>
    public static void CheckKeys(JsonElement json, string what, params ReadOnlySpan<string> allowed)
    {
        foreach (var property in json.EnumerateObject())
        {
            if (!IsOneOf(property, allowed)) throw new FormatException($"unknown key '{property.Name}' in {what}");
        }
    }

    private static bool IsOneOf(JsonProperty property, ReadOnlySpan<string> names)
    {
        foreach (var name in names)
        {
            if (property.NameEquals(name)) return true;
        }
        return false;
    }

    /// <summary>The member's value, or false when the object has none.</summary>
    public static bool Member(JsonElement json, string key, out JsonElement value) => json.TryGetProperty(key, out value);

    public static JsonElement Object(JsonElement token, string what) =>
        token.ValueKind == JsonValueKind.Object ? token : throw new FormatException($"{what} must be an object, found {ScalarShapes.Describe(token)}");

    /// <summary>The items of an optional array member; an absent member has none.</summary>
    public static JsonElement.ArrayEnumerator OptionalArray(JsonElement json, string key)
    {
        if (!json.TryGetProperty(key, out var value)) return default;
        return value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new FormatException($"'{key}' must be an array, found {ScalarShapes.Describe(value)}");
    }

    public static T ValueOr<T>(JsonElement json, string key, T fallback, Func<JsonElement, T> read)
    {
        if (!json.TryGetProperty(key, out var token)) return fallback;
        try
        {
            return read(token);
        }
        catch (FormatException e)
        {
            throw new FormatException($"'{key}': {e.Message}");
        }
    }

    public static bool Flag(JsonElement token) => token.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"expected true or false, found {ScalarShapes.Describe(token)}"),
    };

    public static string Text(JsonElement token) =>
        token.ValueKind == JsonValueKind.String ? token.GetString()! : throw new FormatException($"expected a text, found {ScalarShapes.Describe(token)}");
}
