using System.Numerics;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Layout;

/// <summary>The anchor presets scripts pass to the controller by number: nine points, then the stretches.</summary>
[LuaExport]
public enum AnchorPresets
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
    VertStretchLeft = 9,
    VertStretchRight = 10,
    VertStretchCenter = 11,
    HorStretchTop = 12,
    HorStretchMiddle = 13,
    HorStretchBottom = 14,
    StretchAll = 15,
}

public static class AnchorPresetsExtension
{
    /// <summary>The anchor minimum and maximum of a preset.</summary>
    public static (Vector2 Min, Vector2 Max) Anchors(this AnchorPresets preset)
    {
        var index = (int)preset;
        if (index < 9)
        {
            // Rows run top to bottom, columns left to right.
            var point = new Vector2(index % 3 * 0.5f, 1 - index / 3 * 0.5f);
            return (point, point);
        }
        return preset switch
        {
            AnchorPresets.VertStretchLeft => (new Vector2(0, 0), new Vector2(0, 1)),
            AnchorPresets.VertStretchRight => (new Vector2(1, 0), new Vector2(1, 1)),
            AnchorPresets.VertStretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1)),
            AnchorPresets.HorStretchTop => (new Vector2(0, 1), new Vector2(1, 1)),
            AnchorPresets.HorStretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f)),
            AnchorPresets.HorStretchBottom => (new Vector2(0, 0), new Vector2(1, 0)),
            _ => (Vector2.Zero, Vector2.One),
        };
    }
}
