using System.Globalization;
using System.Numerics;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Fly;

/// <summary>One reward, currency or hit to fly, read once from the item table the scripts hand the pool.</summary>
public sealed record FlyItem(Vector2 StartPos, Vector2 EndPos, float Scale, string IconPath, string SpriteName, string EffectPath)
{
    /// <summary>
    /// Reads "startPos" and "endPos" (2-vectors), "scale" (a number or a text holding one; missing or
    /// empty is 1, so the cell shows), "iconPath", "spriteName" and "effectPath". Null with the
    /// <paramref name="problem"/> when a position is missing or a value has the wrong type.
    /// </summary>
    public static FlyItem? Read(LuaTable table, out string? problem)
    {
        problem = null;
        if (!TryVector(table["startPos"], out var start) || !TryVector(table["endPos"], out var end))
        {
            problem = "\"startPos\" and \"endPos\" must be 2-vectors";
            return null;
        }
        if (!TryScale(table["scale"], out var scale))
        {
            problem = "\"scale\" must be a number";
            return null;
        }
        if (!TryText(table["iconPath"], out var icon) || !TryText(table["spriteName"], out var sprite) || !TryText(table["effectPath"], out var effect))
        {
            problem = "\"iconPath\", \"spriteName\" and \"effectPath\" must be texts";
            return null;
        }
        return new FlyItem(start, end, scale, icon, sprite, effect);
    }

    private static bool TryVector(object? value, out Vector2 vector)
    {
        vector = default;
        switch (value)
        {
            case Vector2 given:
                vector = given;
                return true;
            case LuaTable table:
                using (table)
                {
                    if (table["x"] is not double x || table["y"] is not double y) return false;
                    vector = new Vector2((float)x, (float)y);
                    return true;
                }
            default:
                return false;
        }
    }

    private static bool TryScale(object? value, out float scale)
    {
        scale = 1f;
        switch (value)
        {
            case null:
                return true;
            case double number:
                scale = (float)number;
                return true;
            case string text when string.IsNullOrWhiteSpace(text):
                return true;
            case string text:
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out scale);
            default:
                (value as LuaReference)?.Dispose();
                return false;
        }
    }

    private static bool TryText(object? value, out string text)
    {
        text = value as string ?? "";
        if (value is null or string) return true;
        (value as LuaReference)?.Dispose();
        return false;
    }
}
