/*
 * Turns JSON text into a tree of nodes and back by recursive descent over the library's tokens.
 * Reading goes from ToObject into ReadValue, which picks a reader by token kind and is called
 * again by ReadObject and ReadArray for nested values. Writing mirrors this: Write walks the tree
 * and calls itself for members and items. No state is kept between calls, since each one creates
 * its own reader or writer.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Gantry.Formats;

/// <summary>Reads JSON text into <see cref="JsonData"/> nodes and writes them back, on the library's token reader and writer.</summary>
public static class JsonMapper
{
    /// <summary>The node of one JSON text; malformed text, trailing text or a number beyond 64 bits raises <see cref="JsonException"/>.</summary>
    public static JsonData ToObject(string json)
    {
        // Without None, a text that looks like an ISO date would arrive as a Date token, which
        // ReadValue rejects. Double makes the unboxing cast of Float tokens valid.
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        if (!reader.Read()) throw new JsonReaderException("The JSON text is empty.");
        var node = ReadValue(reader);
        if (reader.Read()) throw new JsonReaderException($"Text after the JSON value at position {reader.LinePosition}.");
        return node;
    }

    /// <summary>The compact JSON text of a node; a node of no kind is null.</summary>
    public static string ToJson(JsonData node)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None }) Write(writer, node);
        return text.ToString();
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so callers must
    /// advance before the next value.
    /// </summary>
    private static JsonData ReadValue(JsonTextReader reader) => reader.TokenType switch
    {
        JsonToken.StartObject => ReadObject(reader),
        JsonToken.StartArray => ReadArray(reader),
        JsonToken.String => new JsonData((string)reader.Value!),
        JsonToken.Integer => Whole(reader),
        JsonToken.Float => new JsonData((double)reader.Value!),
        JsonToken.Boolean => new JsonData((bool)reader.Value!),
        JsonToken.Null => new JsonData(),
        var token => throw new JsonReaderException($"Unexpected JSON token {token} at position {reader.LinePosition}."),
    };

    /// <summary>
    /// Picks the narrowest kind: 2147483647 becomes an int, 2147483648 a long.
    /// </summary>
    private static JsonData Whole(JsonTextReader reader) => reader.Value switch
    {
        long number when number is >= int.MinValue and <= int.MaxValue => new JsonData((int)number),
        long number => new JsonData(number),
        BigInteger => throw new JsonReaderException($"The number at position {reader.LinePosition} does not fit in 64 bits."),
        var other => new JsonData(Convert.ToInt64(other, CultureInfo.InvariantCulture)),
    };

    private static JsonData ReadObject(JsonTextReader reader)
    {
        var node = JsonData.NewObject();
        while (Next(reader) != JsonToken.EndObject)
        {
            var key = (string)reader.Value!;
            Next(reader);
            // The indexer replaces an existing member, so {"a":1,"b":2,"a":3} gives a = 3, still
            // ahead of b.
            node[key] = ReadValue(reader);
        }

        return node;
    }

    private static JsonData ReadArray(JsonTextReader reader)
    {
        var node = JsonData.NewArray();
        while (Next(reader) != JsonToken.EndArray) node.Add(ReadValue(reader));
        return node;
    }

    /// <summary>
    /// Inside a container the end of input is an error, whereas ToObject expects it after the
    /// value.
    /// </summary>
    private static JsonToken Next(JsonTextReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonReaderException("The JSON text ends inside a value.");

    private static void Write(JsonTextWriter writer, JsonData node)
    {
        switch (node.Type)
        {
            case JsonType.Object:
                writer.WriteStartObject();
                foreach (var (key, value) in node.Members)
                {
                    writer.WritePropertyName(key);
                    Write(writer, value);
                }

                writer.WriteEndObject();
                break;
            case JsonType.Array:
                writer.WriteStartArray();
                foreach (var item in node.Items) Write(writer, item);
                writer.WriteEndArray();
                break;
            case JsonType.None:
                // Reached for nested nodes and direct calls; JsonData.ToJson returns empty text
                // for such a node before coming here.
                writer.WriteNull();
                break;
            default:
                // The boxed value's runtime type selects the format: a double 1 is written as 1.0
                // and so reads back as a double.
                writer.WriteValue(node.Value);
                break;
        }
    }
}
