/*
 * Parses JSON text into a Newtonsoft tree and offers typed accessors that refuse a wrong kind of
 * value instead of converting it. ParseObject reports failures as AssetFormatException with the
 * asset's name. The other helpers know no asset and throw FormatException, leaving the caller to
 * add the name.
 */
using Gantry.Engine.Serialization.Types;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization;

/// <summary>Strict JSON helpers shared by the template and data-asset readers.</summary>
internal static class JsonDocument
{
    /// <summary>
    /// Without the Error setting a repeated key would silently replace the earlier value.
    /// </summary>
    private static readonly JsonLoadSettings strict = new() { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error, LineInfoHandling = LineInfoHandling.Ignore };

    // Each level of objects takes two levels of JSON (the object and its "children"), so the
    // library's default of 64 would refuse templates deeper than about 30 objects, which UI trees reach.
    private const int MaxJsonDepth = 512;

    public static JObject ParseObject(string json, string assetName)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // Date parsing is off so that a text that looks like a date stays a String token; as a
            // Date token, Text would refuse it.
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = MaxJsonDepth, ArrayPool = PooledJsonChars.Instance };
            var token = JToken.ReadFrom(reader, strict);
            // ReadFrom stops at the end of the first value, so one more read is needed to notice
            // anything after it.
            if (reader.Read()) throw new AssetFormatException(assetName, "unexpected text after the JSON value");
            return token as JObject ?? throw new AssetFormatException(assetName, $"expected a JSON object, found {ScalarShapes.Describe(token)}");
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(assetName, $"not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Refuses keys outside <paramref name="allowed"/>, so a misspelt key is an error and not silently ignored.</summary>
    public static void CheckKeys(JObject json, string what, params string[] allowed)
    {
        // Names are compared exactly, so "Type" is refused where "type" is allowed.
        foreach (var property in json.Properties())
        {
            if (Array.IndexOf(allowed, property.Name) < 0) throw new FormatException($"unknown key '{property.Name}' in {what}");
        }
    }

    public static JObject Object(JToken? token, string what) =>
        token as JObject ?? throw new FormatException($"{what} must be an object, found {(token is null ? "nothing" : ScalarShapes.Describe(token))}");

    /// <summary>
    /// Only an absent key gives null here; a stored null is a token of its own and is refused as
    /// not an array.
    /// </summary>
    public static JArray? OptionalArray(JObject json, string key) => json[key] switch
    {
        null => null,
        JArray array => array,
        var other => throw new FormatException($"'{key}' must be an array, found {ScalarShapes.Describe(other)}"),
    };

    /// <summary>
    /// The fallback covers an absent key only, while a stored null still goes to the read function.
    /// A failure gains the key as a prefix, so nested calls build a path: an error under "b" inside
    /// "a" reads 'a': 'b': followed by the problem.
    /// </summary>
    public static T ValueOr<T>(JObject json, string key, T fallback, Func<JToken, T> read)
    {
        var token = json[key];
        if (token is null) return fallback;
        try
        {
            return read(token);
        }
        catch (FormatException e)
        {
            throw new FormatException($"'{key}': {e.Message}");
        }
    }

    /// <summary>
    /// Nothing is converted: the text "true" and the number 1 are both refused.
    /// </summary>
    public static bool Flag(JToken token) =>
        token.Type == JTokenType.Boolean ? token.Value<bool>() : throw new FormatException($"expected true or false, found {ScalarShapes.Describe(token)}");

    public static string Text(JToken token) =>
        token.Type == JTokenType.String ? token.Value<string>()! : throw new FormatException($"expected a text, found {ScalarShapes.Describe(token)}");
}
