using System.Globalization;
using System.Numerics;

namespace Gantry.Desktop;

/// <summary>A left click injected at a frame: pressed on that frame, released on the next, at a window pixel counted from the top-left corner.</summary>
public readonly record struct ScriptedClick(int Frame, int X, int Y)
{
    public const string Format = "FRAME:X,Y";

    /// <summary>The click in the engine's screen space, whose y axis points up from the bottom edge.</summary>
    public Vector2 ScreenPosition(int screenHeight) => new(X + 0.5f, screenHeight - Y - 0.5f);

    /// <summary>Reads "FRAME:X,Y"; null when the text is not of that form.</summary>
    public static ScriptedClick? Parse(string text)
    {
        var parts = text.Split(':', ',');
        return parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame > 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var y)
            ? new ScriptedClick(frame, x, y)
            : null;
    }
}
