/*
 * Pairs each plain value type with a function that reads it from JSON and one that writes it,
 * wrapped in a ScalarShape and found through ByType. The readers build on each other: Integer
 * falls back on Number, Int32 and UInt32 narrow Integer's result, and Numbers and Integers apply
 * Number and Int32 to each array item. A token that does not fit raises a FormatException, usually
 * worded with Describe, and ReadItems puts the item's index in front when the value sits in a list
 * or array.
 */
using System.Globalization;
using System.Numerics;
using Gantry.Engine.Core;
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>A value that is copied as it is: numbers, booleans, text, vectors (float and integer), colours, rects and (immutable) curves.</summary>
internal sealed class ScalarShape<T>(Func<JsonElement, T> read, Func<T, JToken> write) : ValueShape
{
    public override Type ClrType => typeof(T);

    /// <summary>
    /// Whether JSON null is accepted depends on the delegate: Text returns null for it, Number
    /// refuses it.
    /// </summary>
    internal override object? Read(JsonElement token, ReadContext context) => read(token);

    /// <summary>
    /// The null test comes first because unboxing null to a value type throws. Any other value must
    /// be boxed as exactly T: a boxed int does not cast to long.
    /// </summary>
    internal override JToken Write(object? value, WriteContext context) => value is null ? JValue.CreateNull() : write((T)value);

    /// <summary>
    /// Hands on the same object, so instances share a reference value such as a curve; that relies
    /// on nobody changing it in place.
    /// </summary>
    internal override object? Materialize(object? stored, BuildContext context) => stored;
}

/// <summary>The scalar shapes and their JSON forms: numbers, true/false, strings, and arrays of numbers for vectors.</summary>
internal static class ScalarShapes
{
    /// <summary>
    /// Shapes looks here before its other tests; without its entry, string would count as a class
    /// and become a RecordShape. For vectors and rects the array order is the stored format: reader
    /// and writer must list the members in the same order.
    /// </summary>
    public static readonly IReadOnlyDictionary<Type, ValueShape> ByType = new Dictionary<Type, ValueShape>
    {
        [typeof(int)] = new ScalarShape<int>(Int32, v => v),
        [typeof(long)] = new ScalarShape<long>(Integer, v => v),
        [typeof(uint)] = new ScalarShape<uint>(UInt32, v => v),
        [typeof(float)] = new ScalarShape<float>(t => (float)Number(t), v => v),
        [typeof(double)] = new ScalarShape<double>(Number, v => v),
        [typeof(bool)] = new ScalarShape<bool>(Boolean, v => v),
        [typeof(string)] = new ScalarShape<string?>(Text, v => v),
        [typeof(Vector2)] = new ScalarShape<Vector2>(t => { var n = Numbers(t, 2); return new(n[0], n[1]); }, v => new JArray(v.X, v.Y)),
        [typeof(Vector3)] = new ScalarShape<Vector3>(t => { var n = Numbers(t, 3); return new(n[0], n[1], n[2]); }, v => new JArray(v.X, v.Y, v.Z)),
        [typeof(Vector4)] = new ScalarShape<Vector4>(t => { var n = Numbers(t, 4); return new(n[0], n[1], n[2], n[3]); }, v => new JArray(v.X, v.Y, v.Z, v.W)),
        [typeof(Quaternion)] = new ScalarShape<Quaternion>(t => { var n = Numbers(t, 4); return new(n[0], n[1], n[2], n[3]); }, v => new JArray(v.X, v.Y, v.Z, v.W)),
        [typeof(Color)] = new ScalarShape<Color>(ReadColor, v => new JArray(v.R, v.G, v.B, v.A)),
        [typeof(AnimationCurve)] = new ScalarShape<AnimationCurve?>(t => CurveJson.Read(t, onlyCurveMembers: true), CurveJson.Write),
        [typeof(Gradient)] = new ScalarShape<Gradient?>(GradientJson.Read, GradientJson.Write),
        [typeof(Vector2Int)] = new ScalarShape<Vector2Int>(t => { var n = Integers(t, 2); return new(n[0], n[1]); }, v => new JArray(v.X, v.Y)),
        [typeof(Vector3Int)] = new ScalarShape<Vector3Int>(t => { var n = Integers(t, 3); return new(n[0], n[1], n[2]); }, v => new JArray(v.X, v.Y, v.Z)),
        [typeof(Rect)] = new ScalarShape<Rect>(t => { var n = Numbers(t, 4); return new(n[0], n[1], n[2], n[3]); }, v => new JArray(v.X, v.Y, v.Width, v.Height)),
    };

    // A number past the 64-bit or double range reads as the nearest double (or an infinity), as a whole number refuses it.
    // The writer puts a value that is no finite number as the text "NaN", "Infinity" or "-Infinity".
    public static double Number(JsonElement token) => token.ValueKind switch
    {
        JsonValueKind.Number => token.TryGetDouble(out var number) ? number : double.Parse(token.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture),
        JsonValueKind.String when NonFinite(token) is { } special => special,
        _ => throw new FormatException($"expected a number, found {Describe(token)}"),
    };

    /// <summary>
    /// The match is exact and case-sensitive, so "nan" gives null and Number refuses it. Call it on
    /// strings only, since ValueEquals throws on a number token.
    /// </summary>
    private static double? NonFinite(JsonElement text) =>
        text.ValueEquals("NaN") ? double.NaN
        : text.ValueEquals("Infinity") ? double.PositiveInfinity
        : text.ValueEquals("-Infinity") ? double.NegativeInfinity
        : null;

    public static long Integer(JsonElement token)
    {
        // The direct path keeps every digit: 9007199254740993 would become 9007199254740992 as a
        // double. Forms such as 1e3 or 2.0 fail here and go through Number.
        if (token.ValueKind == JsonValueKind.Number && token.TryGetInt64(out var whole)) return whole;
        var number = Number(token);
        // NaN is refused here because it never equals itself; an infinity equals its own floor and
        // is caught by the range test below.
        if (number != Math.Floor(number)) throw new FormatException($"expected a whole number, found {number.ToString(CultureInfo.InvariantCulture)}");
        // The upper bound is 2^63 with >=, because long.MaxValue has no exact double and would
        // round up to 2^63. The lower bound, -2^63, is exact and allowed.
        if (number < long.MinValue || number >= -(double)long.MinValue) throw new FormatException($"the whole number {Describe(token)} is too large");
        return (long)number;
    }

    /// <summary>A whole number that fits 32 bits: ids, layers, enumeration values and int fields.</summary>
    public static int Int32(JsonElement token)
    {
        var number = Integer(token);
        // Checked before the cast, which would otherwise wrap: 4294967297 would turn into 1.
        return number is >= int.MinValue and <= int.MaxValue ? (int)number : throw new FormatException($"the whole number {number} is outside the 32-bit range");
    }

    /// <summary>A whole number from 0 to 2^32 - 1: bit masks (rendering and light layers).</summary>
    public static uint UInt32(JsonElement token)
    {
        var number = Integer(token);
        // Without the test, -1 would wrap to 4294967295, a mask with every bit set.
        return number is >= 0 and <= uint.MaxValue ? (uint)number : throw new FormatException($"the whole number {number} is outside the unsigned 32-bit range");
    }

    public static float[] Numbers(JsonElement token, int count)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array. The
        // length must match exactly: [1, 2] for a Vector3 gives "expected an array of 3 numbers,
        // found an array of 2".
        if (token.ValueKind != JsonValueKind.Array || token.GetArrayLength() != count) throw new FormatException($"expected an array of {count} numbers, found {Describe(token)}");
        var numbers = new float[count];
        var i = 0;
        // Items may be the text "NaN" or an infinity, as Number allows; one past the float range,
        // such as 1e39, becomes an infinity.
        foreach (var item in token.EnumerateArray()) numbers[i++] = (float)Number(item);
        return numbers;
    }

    public static int[] Integers(JsonElement token, int count)
    {
        if (token.ValueKind != JsonValueKind.Array || token.GetArrayLength() != count) throw new FormatException($"expected an array of {count} whole numbers, found {Describe(token)}");
        var numbers = new int[count];
        var i = 0;
        // Int32 decides what counts as whole, so 2.0 is read as 2 while 2.5 is refused.
        foreach (var item in token.EnumerateArray()) numbers[i++] = Int32(item);
        return numbers;
    }

    /// <summary>
    /// Text is shown in quotes so that "5" can be told from the number 5 in a message; true and
    /// false take the last case.
    /// </summary>
    public static string Describe(JsonElement token) => token.ValueKind switch
    {
        JsonValueKind.Array => $"an array of {token.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        JsonValueKind.Undefined => "nothing",
        JsonValueKind.String => $"the text \"{token.GetString()}\"",
        JsonValueKind.Number => NumberText(token.GetRawText()),
        _ => token.GetRawText(),
    };

    // Whole numbers as written; others in the shortest form that reads back, with ".0" when it has no point.
    private static string NumberText(string raw)
    {
        // Returned untouched, so long whole numbers lose no digits by passing through a double.
        if (!raw.AsSpan().ContainsAny('.', 'e', 'E')) return raw;
        var value = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        // 2.50 becomes 2.5 and 1e2 becomes 100.0, while 1e20 stays 1E+20 and 1e400 shows as an
        // infinity without ".0".
        return !double.IsFinite(value) || text.AsSpan().ContainsAny('.', 'E') ? text : text + ".0";
    }

    private static bool Boolean(JsonElement token) => StrictJson.Flag(token);

    /// <summary>
    /// Numbers and booleans are not converted to text: 5 is refused with "expected a text, found
    /// 5".
    /// </summary>
    private static string? Text(JsonElement token) => token.ValueKind switch
    {
        JsonValueKind.String => token.GetString(),
        JsonValueKind.Null => null,
        _ => throw new FormatException($"expected a text, found {Describe(token)}"),
    };

    // Colours are [r, g, b] or [r, g, b, a] in 0..1.
    private static Color ReadColor(JsonElement token)
    {
        // Three items need their own branch because Numbers demands an exact count. Everything
        // else falls to the four-number read, so its error speaks of 4 numbers even for an array
        // of 2.
        if (token.ValueKind == JsonValueKind.Array && token.GetArrayLength() == 3) { var rgb = Numbers(token, 3); return new(rgb[0], rgb[1], rgb[2]); }
        var n = Numbers(token, 4);
        return new(n[0], n[1], n[2], n[3]);
    }
}
