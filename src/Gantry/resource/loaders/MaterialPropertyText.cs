using System.Globalization;
using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Reads the text values of serialized material properties: a texture as "path" or
/// "path|tiling x|tiling y|offset x|offset y" (an empty number is 0), a colour as "RGBA(r, g, b, a)",
/// a range as one number, a vector as "(x, y, z, w)". Numbers use "." as the decimal point and may
/// have spaces around them. A value of any other shape is malformed and gives false.
/// </summary>
public static class MaterialPropertyText
{
    private const NumberStyles Number = NumberStyles.Float;

    public static bool TryParseTexture(string value, out string path, out Vector2 tiling, out Vector2 offset)
    {
        var parts = value.Split('|');
        path = parts[0];
        tiling = Vector2.One;
        offset = Vector2.Zero;
        if (parts.Length == 1) return true;
        if (parts.Length != 5) return false;
        var numbers = new float[4];
        for (var i = 0; i < 4; i++)
        {
            var text = parts[i + 1].Trim();
            if (text.Length == 0) continue;
            if (!float.TryParse(text, Number, CultureInfo.InvariantCulture, out numbers[i])) return false;
        }
        tiling = new Vector2(numbers[0], numbers[1]);
        offset = new Vector2(numbers[2], numbers[3]);
        return true;
    }

    public static bool TryParseColor(string value, out Color color)
    {
        var ok = TryParseFour(value.Replace("RGBA(", "").Replace(")", ""), out var c);
        color = new Color(c.X, c.Y, c.Z, c.W);
        return ok;
    }

    public static bool TryParseFloat(string value, out float number) => float.TryParse(value.Trim(), Number, CultureInfo.InvariantCulture, out number);

    public static bool TryParseVector(string value, out Vector4 vector) => TryParseFour(value.Trim().Trim('(', ')'), out vector);

    private static bool TryParseFour(string list, out Vector4 vector)
    {
        vector = default;
        var parts = list.Split(',');
        if (parts.Length != 4) return false;
        var n = new float[4];
        for (var i = 0; i < 4; i++)
        {
            if (!TryParseFloat(parts[i], out n[i])) return false;
        }
        vector = new Vector4(n[0], n[1], n[2], n[3]);
        return true;
    }
}
