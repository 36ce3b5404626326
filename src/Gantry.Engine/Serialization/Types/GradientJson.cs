/*
 * Converts gradients to and from JSON for the shape code. Read checks the member names, has Keys
 * split each list into fixed-size number arrays, and passes the resulting keys to
 * Gradient.SetKeys; problems found on the way come out as FormatException.
 */
using System.Text.Json;
using Gantry.Engine.Core;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>
/// The stored form of a colour gradient:
/// <c>{"colorKeys": [[r, g, b, time], ...], "alphaKeys": [[alpha, time], ...]}</c>; either list may be left out.
/// </summary>
internal static class GradientJson
{
    public static Gradient? Read(JsonElement gradient)
    {
        if (gradient.ValueKind == JsonValueKind.Null) return null;
        if (gradient.ValueKind != JsonValueKind.Object) throw new FormatException($"expected a gradient object, found {ScalarShapes.Describe(gradient)}");
        foreach (var member in gradient.EnumerateObject())
        {
            if (member.Name is not ("colorKeys" or "alphaKeys")) throw new FormatException($"a gradient has no member '{member.Name}'");
        }
        // Each colour key is four numbers with the time last: [1, 0, 0, 0.5] is red at 0.5. Alpha
        // has its own list.
        var colors = Keys(gradient, "colorKeys", 4).Select(n => new GradientColorKey(new Color(n[0], n[1], n[2]), n[3]));
        var alphas = Keys(gradient, "alphaKeys", 2).Select(n => new GradientAlphaKey(n[0], n[1]));
        var read = new Gradient();
        try
        {
            read.SetKeys(colors, alphas);
        }
        catch (ArgumentException e)
        {
            // Callers add the field or key name only to a FormatException, so a refusal by SetKeys
            // is converted to one.
            throw new FormatException(e.Message);
        }
        return read;
    }

    /// <summary>
    /// Both lists are written even when empty.
    /// </summary>
    public static JToken Write(Gradient? gradient) => gradient is null
        ? JValue.CreateNull()
        : new JObject
        {
            ["colorKeys"] = new JArray(gradient.ColorKeys.Select(key => new JArray(key.Color.R, key.Color.G, key.Color.B, key.Time))),
            ["alphaKeys"] = new JArray(gradient.AlphaKeys.Select(key => new JArray(key.Alpha, key.Time))),
        };

    /// <summary>
    /// A missing list gives no keys, while one of the wrong kind is an error.
    /// </summary>
    private static List<float[]> Keys(JsonElement gradient, string member, int numbers)
    {
        if (!gradient.TryGetProperty(member, out var keys)) return [];
        if (keys.ValueKind != JsonValueKind.Array) throw new FormatException($"a gradient's \"{member}\" is not an array");
        return [.. keys.EnumerateArray().Select(key => ScalarShapes.Numbers(key, numbers))];
    }
}
