/*
 * Reads a theme's JSON, checks it and paints every sprite it names into PNG assets for the theme's
 * own folder. Import parses the bytes into a ThemeSource, then draws all sprites from the lazy
 * Paint iterator, which validates each entry just before ThemePainter or ThemeIconPainter draws
 * it. Faults in the theme surface as InvalidDataException, and no asset is returned unless the
 * whole theme succeeds.
 */
using System.Text.RegularExpressions;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Textures;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Build.Theme;

/// <summary>
/// Turns a theme file into sprite textures beside it: "ui/theme/look.theme" naming a panel "card"
/// makes "ui/theme/card.png", so a game keeps the description of its look, not painted files.
/// </summary>
public static partial class ThemeImporter
{
    public const string Extension = ".theme";

    private const int LargestSide = 1024;

    public static IReadOnlyList<ImportedAsset> Import(string path, byte[] json)
    {
        ThemeSource theme;
        try
        {
            // An unknown member is an error, so a misspelt setting fails instead of silently
            // leaving its default. The JSON text "null" deserialises to null and is refused too.
            theme = JsonConvert.DeserializeObject<ThemeSource>(System.Text.Encoding.UTF8.GetString(json), new JsonSerializerSettings
            {
                MissingMemberHandling = MissingMemberHandling.Error,
                ObjectCreationHandling = ObjectCreationHandling.Replace,
            }) ?? throw new InvalidDataException("a theme must be a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        // Keeps the trailing slash: "ui/theme/look.theme" gives "ui/theme/", and a path without a
        // slash gives an empty prefix.
        var folder = path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "";
        // The list runs the iterator to its end once, so all checks fire here and the two passes
        // below do not paint again.
        var painted = Paint(theme).ToList();
        // Panels, gradients, glows and icons share one folder, so a name used in two of them would
        // give two assets the same path.
        foreach (var repeated in painted.GroupBy(sprite => sprite.Name).Where(same => same.Count() > 1))
            throw new InvalidDataException($"the sprite name \"{repeated.Key}\" is given twice");
        return [.. painted.Select(sprite => new ImportedAsset(folder + sprite.Name + ".png", AssetKind.Texture, sprite.Texture.EncodeToPng(),
            new JObject { ["sprite"] = new JObject { ["border"] = new JArray(sprite.Border, sprite.Border, sprite.Border, sprite.Border), ["pixelsPerUnit"] = 100 } }, []))];
    }

    private static IEnumerable<(string Name, Texture Texture, int Border)> Paint(ThemeSource theme)
    {
        foreach (var (name, panel) in theme.panels)
        {
            CheckName(name);
            CheckSide(name, panel.size);
            // Beyond half the size, corners or edges from opposite sides would overlap; a 48 pixel
            // panel allows up to 24.
            if (panel.radius < 0 || panel.radius > panel.size / 2f || panel.edgeWidth < 0 || panel.edgeWidth > panel.size / 2f)
                throw new InvalidDataException($"panel \"{name}\": the radius and edge width must lie from 0 to half its size");
            var texture = ThemePainter.Panel(panel.size, panel.radius, Colour(panel.fill, name), Colour(panel.edge, name), panel.edgeWidth, name);
            // The slices hold the rounded corner and the edge line, so the middle stretches plain fill.
            yield return (name, texture, (int)MathF.Ceiling(Math.Max(panel.radius, panel.edgeWidth)));
        }
        foreach (var (name, gradient) in theme.gradients)
        {
            CheckName(name);
            CheckSide(name, gradient.width);
            CheckSide(name, gradient.height);
            yield return (name, ThemePainter.Gradient(gradient.width, gradient.height, Colour(gradient.top, name), Colour(gradient.bottom, name), name), 0);
        }
        foreach (var (name, glow) in theme.glows)
        {
            CheckName(name);
            CheckSide(name, glow.size);
            yield return (name, ThemePainter.Glow(glow.size, Colour(glow.colour, name), name), 0);
        }
        if (theme.icons is not { } icons) yield break;
        CheckSide("icons", icons.size);
        // Icon names are all checked before the font is looked up or any glyph is drawn.
        foreach (var name in icons.glyphs.Keys) CheckName(name);
        foreach (var (name, texture) in ThemeIconPainter.Paint(icons)) yield return (name, texture, 0);
    }

    private static Engine.Core.Color Colour(string text, string name) => ThemeSource.ParseColour(text, $"\"{name}\"");

    private static void CheckName(string name)
    {
        // The name becomes part of the asset path, so slashes and dots are refused.
        if (!NamePattern().IsMatch(name)) throw new InvalidDataException($"the sprite name \"{name}\" needs lower-case letters, digits, \"_\" or \"-\"");
    }

    private static void CheckSide(string name, int side)
    {
        if (side is < 1 or > LargestSide) throw new InvalidDataException($"\"{name}\": sizes run from 1 to {LargestSide} pixels, not {side}");
    }

    [GeneratedRegex("^[a-z0-9_-]+$")]
    private static partial Regex NamePattern();
}
