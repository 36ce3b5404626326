using Gantry.Engine.Core;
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
    public static AnimationCurve? Read(JToken token, bool onlyCurveMembers)
    {
        if (token.Type == JTokenType.Null) return null;
        if (token is not JObject curve) throw new FormatException($"expected a curve object, found {ScalarShapes.Describe(token)}");
        if (onlyCurveMembers && curve.Properties().FirstOrDefault(p => !Members.Contains(p.Name)) is { } other)
            throw new FormatException($"a curve has no member '{other.Name}'");
        if (curve["keys"] is not JArray keys) throw new FormatException("a curve needs an array \"keys\"");
        return new AnimationCurve(keys.Select(ReadKey).ToArray(), ReadWrap(curve, "preWrap"), ReadWrap(curve, "postWrap"));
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

    private static CurveKey ReadKey(JToken key)
    {
        var numbers = ScalarShapes.Numbers(key, key is JArray { Count: 4 } ? 4 : 2);
        return numbers.Length == 4 ? new CurveKey(numbers[0], numbers[1], numbers[2], numbers[3]) : new CurveKey(numbers[0], numbers[1]);
    }

    private static CurveWrap ReadWrap(JObject curve, string member)
    {
        if (curve[member] is not { } token) return CurveWrap.Clamp;
        return token.Type == JTokenType.String && Wraps.TryGetValue(token.Value<string>()!, out var wrap)
            ? wrap
            : throw new FormatException($"a curve's \"{member}\" is not one of {string.Join(", ", Wraps.Keys)}");
    }

    private static string WrapName(CurveWrap wrap) => Wraps.First(pair => pair.Value == wrap).Key;
}
