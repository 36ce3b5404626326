using System.Numerics;
using System.Text;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Types;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Assets;

/// <summary>Reading helpers for the JSON stored forms; every problem is an <see cref="InvalidDataException"/> saying where.</summary>
internal static class StoredJson
{
    /// <summary>No line numbers kept on the tokens: no reader reports them, and they cost an object per token.</summary>
    public static readonly JsonLoadSettings WithoutLineInfo = new() { LineInfoHandling = LineInfoHandling.Ignore };

    /// <summary>Parses an object as <see cref="JObject.Parse(string, JsonLoadSettings)"/> does, with pooled reader buffers and no line numbers.</summary>
    public static JObject Parse(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { ArrayPool = PooledJsonChars.Instance };
        var parsed = JObject.Load(reader, WithoutLineInfo);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Additional text found in JSON string after parsing content.");
        }
        return parsed;
    }

    public static JObject Object(byte[] bytes, string place)
    {
        try
        {
            return Parse(Encoding.UTF8.GetString(bytes));
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"{place} is not a JSON object: {e.Message}", e);
        }
    }

    public static string TextValue(JObject owner, string member, string place, string? fallback = null) => owner[member] switch
    {
        null when fallback is not null => fallback,
        { Type: JTokenType.String } value => value.Value<string>()!,
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as a text"),
    };

    public static float Number(JObject owner, string member, string place, float? fallback = null) => owner[member] switch
    {
        null when fallback is not null => fallback.Value,
        { Type: JTokenType.Integer or JTokenType.Float } value => (float)ScalarShapes.Number(value),
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as a number"),
    };

    public static float Number(JToken token, string place) =>
        token.Type is JTokenType.Integer or JTokenType.Float ? (float)ScalarShapes.Number(token) : throw new InvalidDataException($"{place} needs a number");

    /// <summary>A whole number that fits 32 bits.</summary>
    public static int WholeNumber(JToken token, string place)
    {
        try
        {
            return ScalarShapes.Int32(token);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{place}: {e.Message}", e);
        }
    }

    public static bool Flag(JObject owner, string member, string place) => owner[member] switch
    {
        null => false,
        { Type: JTokenType.Boolean } value => value.Value<bool>(),
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as true or false"),
    };

    /// <summary>Exactly <paramref name="count"/> numbers, or <paramref name="fallback"/> when the member is absent.</summary>
    public static float[] Numbers(JToken? token, int count, string place, float[]? fallback = null)
    {
        if (token is null && fallback is not null) return fallback;
        if (token is JArray array && array.Count == count && array.All(item => item.Type is JTokenType.Integer or JTokenType.Float))
            return [.. array.Select(item => (float)ScalarShapes.Number(item))];
        throw new InvalidDataException($"{place} needs {count} numbers");
    }

    public static Vector4 Vector(JToken? token, string place, Vector4 fallback = default)
    {
        var n = Numbers(token, 4, place, [fallback.X, fallback.Y, fallback.Z, fallback.W]);
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    public static Rect Rect(JToken? token, string place)
    {
        var n = Numbers(token, 4, place);
        return new Rect(n[0], n[1], n[2], n[3]);
    }

    /// <summary>The members of an optional object, in stored order.</summary>
    public static IEnumerable<(string Name, JToken Value)> Members(JObject owner, string member, string place) => owner[member] switch
    {
        null => [],
        JObject members => members.Properties().Select(p => (p.Name, p.Value)),
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as an object"),
    };

    /// <summary>The items of an optional array.</summary>
    public static IEnumerable<JToken> Items(JObject owner, string member, string place) => owner[member] switch
    {
        null => [],
        JArray items => items,
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as an array"),
    };
}
