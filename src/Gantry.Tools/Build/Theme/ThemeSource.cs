using System.Globalization;
using Gantry.Engine.Core;
using Newtonsoft.Json;

namespace Gantry.Tools.Build.Theme;

/// <summary>
/// A theme file ("X.theme"): named sprites the builder paints, each becoming a sprite texture
/// "name.png" beside the file. Colours are "#RRGGBB" or "#RRGGBBAA".
/// </summary>
[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed class ThemeSource
{
    /// <summary>Rounded squares, 9-sliced so their corners keep their shape at any size.</summary>
    public Dictionary<string, ThemePanel> panels { get; set; } = [];

    /// <summary>Vertical gradients from the top colour to the bottom one, to be stretched over an area.</summary>
    public Dictionary<string, ThemeGradient> gradients { get; set; } = [];

    /// <summary>Soft discs fading to nothing at the rim, for additive glows.</summary>
    public Dictionary<string, ThemeGlow> glows { get; set; } = [];

    /// <summary>Icons rasterised from an icon font; white, so an image's colour tints them.</summary>
    public ThemeIcons? icons { get; set; }

    public static Color ParseColour(string text, string where)
    {
        var hex = text.StartsWith('#') ? text[1..] : "";
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            throw new InvalidDataException($"{where}: \"{text}\" is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        if (hex.Length == 6) value = value << 8 | 0xFF;
        return new Color((value >> 24) / 255f, (value >> 16 & 0xFF) / 255f, (value >> 8 & 0xFF) / 255f, (value & 0xFF) / 255f);
    }
}

[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed class ThemePanel
{
    public int size { get; set; } = 48;

    public float radius { get; set; } = 12;

    public string fill { get; set; } = "#FFFFFF";

    public string edge { get; set; } = "#FFFFFF";

    public float edgeWidth { get; set; }
}

[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed class ThemeGradient
{
    public int width { get; set; } = 4;

    public int height { get; set; } = 256;

    public string top { get; set; } = "#FFFFFF";

    public string bottom { get; set; } = "#000000";
}

[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed class ThemeGlow
{
    public int size { get; set; } = 64;

    public string colour { get; set; } = "#FFFFFF";
}

/// <summary>Icons from an installed font file, each a code point in hex ("f023"), drawn in squares of <see cref="size"/> pixels.</summary>
[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed class ThemeIcons
{
    public string font { get; set; } = "";

    public int size { get; set; } = 48;

    public Dictionary<string, string> glyphs { get; set; } = [];
}
