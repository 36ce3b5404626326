using Gantry.Engine.Core;
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>
/// The stored form of an animation curve, shared by clips and template fields:
/// <c>{"keys": [[time, value], [time, value, inTangent, outTangent]], "preWrap": "clamp", "postWrap": "loop"}</c>,
/// the wraps "clamp" (the default), "loop" or "pingPong"; "once" and "clampForever" read as clamp.
/// </summary>
internal static class CurveJson
{
    private static readonly string[] Members = ["keys", "preWrap", "postWrap"];

    private static readonly Dictionary<string, CurveWrap> Wraps = new(StringComparer.Ordinal)
    {
        ["clamp"] = CurveWrap.Clamp,
        ["loop"] = CurveWrap.Loop,
        ["pingPong"] = CurveWrap.PingPong,
        ["once"] = CurveWrap.Clamp,
        ["clampForever"] = CurveWrap.Clamp,
    };

    /// <summary>Reads a curve (null for null); with <paramref name="onlyCurveMembers"/> any other member is refused. Throws <see cref="FormatException"/>.</summary>
    public static AnimationCurve? Read(JsonElement curve, bool onlyCurveMembers)
    {
        if (curve.ValueKind == JsonValueKind.Null) return null;
        if (curve.ValueKind != JsonValueKind.Object) throw new FormatException($"expected a curve object, found {ScalarShapes.Describe(curve)}");
        if (onlyCurveMembers)
        {
            foreach (var member in curve.EnumerateObject())
            {
                if (!Members.Contains(member.Name)) throw new FormatException($"a curve has no member '{member.Name}'");
            }
        }
        if (!curve.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array) throw new FormatException("a curve needs an array \"keys\"");
        var read = new CurveKey[keys.GetArrayLength()];
        var i = 0;
        foreach (var key in keys.EnumerateArray()) read[i++] = ReadKey(key);
        return new AnimationCurve(read, ReadWrap(curve, "preWrap"), ReadWrap(curve, "postWrap"));
    }

    public static JToken Write(AnimationCurve? curve)
    {
        if (curve is null) return JValue.CreateNull();
        // A key with one tangent keeps both, the missing one as NaN, so the given one is not lost.
        var keys = new JArray(curve.Keys.Select(key => float.IsNaN(key.InTangent) && float.IsNaN(key.OutTangent)
            ? new JArray(key.Time, key.Value)
            : new JArray(key.Time, key.Value, key.InTangent, key.OutTangent)));
        var stored = new JObject { ["keys"] = keys };
        if (curve.PreWrap != CurveWrap.Clamp) stored["preWrap"] = WrapName(curve.PreWrap);
        if (curve.PostWrap != CurveWrap.Clamp) stored["postWrap"] = WrapName(curve.PostWrap);
        return stored;
    }

    private static CurveKey ReadKey(JsonElement key)
    {
        var numbers = ScalarShapes.Numbers(key, key.ValueKind == JsonValueKind.Array && key.GetArrayLength() == 4 ? 4 : 2);
        return numbers.Length == 4 ? new CurveKey(numbers[0], numbers[1], numbers[2], numbers[3]) : new CurveKey(numbers[0], numbers[1]);
    }

    private static CurveWrap ReadWrap(JsonElement curve, string member)
    {
        if (!curve.TryGetProperty(member, out var token)) return CurveWrap.Clamp;
        return token.ValueKind == JsonValueKind.String && Wraps.TryGetValue(token.GetString()!, out var wrap)
            ? wrap
            : throw new FormatException($"a curve's \"{member}\" is not one of {string.Join(", ", Wraps.Keys)}");
    }

    private static string WrapName(CurveWrap wrap) => Wraps.First(pair => pair.Value == wrap).Key;
}
