using System.Globalization;
using System.Numerics;
using Gantry.Engine.Core;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>A value that is copied as it is: numbers, booleans, text, vectors, colours, rects and (immutable) curves.</summary>
internal sealed class ScalarShape<T>(Func<JToken, T> read, Func<T, JToken> write) : ValueShape
{
    public override Type ClrType => typeof(T);

    internal override object? Read(JToken token, ReadContext context) => read(token);

    internal override JToken Write(object? value, WriteContext context) => value is null ? JValue.CreateNull() : write((T)value);

    internal override object? Materialize(object? stored, BuildContext context) => stored;
}

/// <summary>The scalar shapes and their JSON forms: numbers, true/false, strings, and arrays of numbers for vectors.</summary>
internal static class ScalarShapes
{
    public static readonly IReadOnlyDictionary<Type, ValueShape> ByType = new Dictionary<Type, ValueShape>
    {
        [typeof(int)] = new ScalarShape<int>(Int32, v => v),
        [typeof(long)] = new ScalarShape<long>(Integer, v => v),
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
        [typeof(Rect)] = new ScalarShape<Rect>(t => { var n = Numbers(t, 4); return new(n[0], n[1], n[2], n[3]); }, v => new JArray(v.X, v.Y, v.Width, v.Height)),
    };

    // Integers past 64 bits arrive as BigInteger values, which the token's own conversions refuse.
    // The writer puts a value that is no finite number as the text "NaN", "Infinity" or "-Infinity".
    public static double Number(JToken token) => token switch
    {
        JValue { Value: BigInteger big } => (double)big,
        { Type: JTokenType.Integer or JTokenType.Float } => token.Value<double>(),
        { Type: JTokenType.String } when NonFinite(token.Value<string>()) is { } special => special,
        _ => throw new FormatException($"expected a number, found {Describe(token)}"),
    };

    private static double? NonFinite(string? text) => text switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    public static long Integer(JToken token)
    {
        if (token is { Type: JTokenType.Integer } and not JValue { Value: BigInteger }) return token.Value<long>();
        var number = Number(token);
        if (number != Math.Floor(number)) throw new FormatException($"expected a whole number, found {number.ToString(CultureInfo.InvariantCulture)}");
        if (number < long.MinValue || number >= -(double)long.MinValue) throw new FormatException($"the whole number {Describe(token)} is too large");
        return (long)number;
    }

    /// <summary>A whole number that fits 32 bits: ids, layers, enumeration values and int fields.</summary>
    public static int Int32(JToken token)
    {
        var number = Integer(token);
        return number is >= int.MinValue and <= int.MaxValue ? (int)number : throw new FormatException($"the whole number {number} is outside the 32-bit range");
    }

    public static float[] Numbers(JToken token, int count)
    {
        if (token is not JArray array || array.Count != count) throw new FormatException($"expected an array of {count} numbers, found {Describe(token)}");
        return [.. array.Select(item => (float)Number(item))];
    }

    public static string Describe(JToken token) => token.Type switch
    {
        JTokenType.Array => $"an array of {((JArray)token).Count}",
        JTokenType.Object => "an object",
        JTokenType.Null => "null",
        JTokenType.String => $"the text \"{token.Value<string>()}\"",
        _ => token.ToString(Newtonsoft.Json.Formatting.None),
    };

    private static bool Boolean(JToken token) =>
        token.Type == JTokenType.Boolean ? token.Value<bool>() : throw new FormatException($"expected true or false, found {Describe(token)}");

    private static string? Text(JToken token) => token.Type switch
    {
        JTokenType.String => token.Value<string>(),
        JTokenType.Null => null,
        _ => throw new FormatException($"expected a text, found {Describe(token)}"),
    };

    // Colours are [r, g, b] or [r, g, b, a] in 0..1.
    private static Color ReadColor(JToken token)
    {
        if (token is JArray { Count: 3 }) { var rgb = Numbers(token, 3); return new(rgb[0], rgb[1], rgb[2]); }
        var n = Numbers(token, 4);
        return new(n[0], n[1], n[2], n[3]);
    }
}
