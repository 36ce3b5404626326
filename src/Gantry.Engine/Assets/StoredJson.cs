/*
 * Turns stored JSON into typed values, with errors that name the place being read. A caller opens
 * a document with Parse or Object, then passes its elements to the readers. Member turns an absent
 * member into an Undefined element, and the readers branch on that kind to tell absent from
 * wrongly typed; an explicit null counts as wrongly typed. Elements read from the document's
 * buffers, so the document must stay undisposed while they are in use. That includes the sequences
 * from Members and Items, which check the kind at once but walk the elements only when enumerated.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Assets;

/// <summary>Reading helpers for the JSON stored forms; every problem is an <see cref="InvalidDataException"/> saying where.</summary>
internal static class StoredJson
{
    /// <summary>
    /// Lets stored files carry comments and trailing commas, which the parser rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The document of a JSON object; dispose it when read, which gives its buffers back to the pool. Throws <see cref="JsonException"/>.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8Json)
    {
        var document = JsonDocument.Parse(utf8Json, options);
        // On success the caller owns the document; on any other root it is disposed here, since
        // the caller never receives it.
        if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
        // Described before Dispose, because the root element can't be read afterwards.
        var found = ScalarShapes.Describe(document.RootElement);
        document.Dispose();
        throw new InvalidDataException($"expected a JSON object, found {found}");
    }

    public static JsonDocument Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Puts the place in front of both failures, malformed JSON and a root that isn't an object,
    /// and keeps the cause as inner exception. The document reads straight from the given array, so
    /// leave the bytes unchanged until it is disposed.
    /// </summary>
    public static JsonDocument Object(byte[] bytes, string place)
    {
        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"{place} is not a JSON object: {e.Message}", e);
        }
    }

    /// <summary>The member's value, or the default element (of kind <see cref="JsonValueKind.Undefined"/>) when there is none.</summary>
    public static JsonElement Member(JsonElement owner, string member) => owner.TryGetProperty(member, out var value) ? value : default;

    /// <summary>
    /// True for a member stored as null too, since only its presence counts.
    /// </summary>
    public static bool Has(JsonElement owner, string member) => owner.TryGetProperty(member, out _);

    /// <summary>
    /// The fallback covers only an absent member: with fallback "a", a missing member gives "a",
    /// but null or 5 still throws.
    /// </summary>
    public static string TextValue(JsonElement owner, string member, string place, string? fallback = null) => Member(owner, member) switch
    {
        { ValueKind: JsonValueKind.Undefined } when fallback is not null => fallback,
        { ValueKind: JsonValueKind.String } value => value.GetString()!,
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as a text"),
    };

    public static float Number(JsonElement owner, string member, string place, float? fallback = null) => Member(owner, member) switch
    {
        { ValueKind: JsonValueKind.Undefined } when fallback is not null => fallback.Value,
        { ValueKind: JsonValueKind.Number } value => (float)ScalarShapes.Number(value),
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as a number"),
    };

    public static float Number(JsonElement token, string place) =>
        token.ValueKind == JsonValueKind.Number ? (float)ScalarShapes.Number(token) : throw new InvalidDataException($"{place} needs a number");

    /// <summary>A whole number that fits 32 bits.</summary>
    public static int WholeNumber(JsonElement token, string place)
    {
        // A FormatException from the conversion becomes an InvalidDataException that carries the
        // place.
        try
        {
            return ScalarShapes.Int32(token);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{place}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Absent means false, but null, 0 or "true" throws.
    /// </summary>
    public static bool Flag(JsonElement owner, string member, string place) => Member(owner, member).ValueKind switch
    {
        JsonValueKind.Undefined => false,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as true or false"),
    };

    /// <summary>Exactly <paramref name="count"/> numbers, or <paramref name="fallback"/> when the member is absent (the default element).</summary>
    public static float[] Numbers(JsonElement token, int count, string place, float[]? fallback = null)
    {
        // Hands back the caller's own array, not a copy, and doesn't check its length against
        // count.
        if (token.ValueKind == JsonValueKind.Undefined && fallback is not null) return fallback;
        if (token.ValueKind == JsonValueKind.Array && token.GetArrayLength() == count)
        {
            var numbers = new float[count];
            var i = 0;
            foreach (var item in token.EnumerateArray())
            {
                // Stopping early leaves i below count, which leads to the throw below: for [1,
                // "x", 3, 4] and count 4, i stays 1.
                if (item.ValueKind != JsonValueKind.Number) break;
                numbers[i++] = (float)ScalarShapes.Number(item);
            }
            if (i == count) return numbers;
        }
        throw new InvalidDataException($"{place} needs {count} numbers");
    }

    /// <summary>
    /// An absent token gives the fallback, which is the zero vector unless the caller passes
    /// another.
    /// </summary>
    public static Vector4 Vector(JsonElement token, string place, Vector4 fallback = default)
    {
        var n = Numbers(token, 4, place, [fallback.X, fallback.Y, fallback.Z, fallback.W]);
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>
    /// No fallback is passed on, so unlike Vector an absent token throws.
    /// </summary>
    public static Rect Rect(JsonElement token, string place)
    {
        var n = Numbers(token, 4, place);
        return new Rect(n[0], n[1], n[2], n[3]);
    }

    /// <summary>The members of an optional object, in stored order.</summary>
    public static IEnumerable<(string Name, JsonElement Value)> Members(JsonElement owner, string member, string place) => Member(owner, member) switch
    {
        { ValueKind: JsonValueKind.Undefined } => [],
        { ValueKind: JsonValueKind.Object } members => members.EnumerateObject().Select(p => (p.Name, p.Value)),
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as an object"),
    };

    /// <summary>The items of an optional array.</summary>
    public static IEnumerable<JsonElement> Items(JsonElement owner, string member, string place) => Member(owner, member) switch
    {
        { ValueKind: JsonValueKind.Undefined } => [],
        { ValueKind: JsonValueKind.Array } items => items.EnumerateArray(),
        _ => throw new InvalidDataException($"{place} needs \"{member}\" as an array"),
    };

    /// <summary>A number written without a point or exponent (that fits 64 bits).</summary>
    public static bool IsIntegerLiteral(JsonElement token) => token.ValueKind == JsonValueKind.Number && token.TryGetInt64(out _);

    /// <summary>The text of a string element, or null for any other kind.</summary>
    public static string? TextOrNull(JsonElement token) => token.ValueKind == JsonValueKind.String ? token.GetString() : null;
}
