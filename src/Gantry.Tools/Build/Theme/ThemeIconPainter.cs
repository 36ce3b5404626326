/*
 * Resolves a theme's icon font and turns each named code point into a square texture. Paint is a
 * lazy iterator, so a missing font or glyph throws only while its result is enumerated. Each glyph
 * bitmap passes to Centred, which writes its coverage through ThemePainter.Put.
 */
using System.Globalization;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;

namespace Gantry.Tools.Build.Theme;

/// <summary>Rasterises icon glyphs with the engine's own font reader, each centred in a square and white where the glyph covers it.</summary>
public static class ThemeIconPainter
{
    public static IEnumerable<(string Name, Texture Texture)> Paint(ThemeIcons icons)
    {
        var file = FontLocator.FindInstalled(icons.font)
            ?? throw new InvalidDataException($"icon font file \"{icons.font}\" is not installed under {string.Join(", ", FontLocator.SearchFolders)} (Debian: fonts-font-awesome)");
        var face = FontFace.Load(file);
        foreach (var (name, code) in icons.glyphs.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            // The hex parse takes bare digits only: "f023" gives 61475, while "0xf023" or an empty
            // text is refused.
            if (!int.TryParse(code, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var codepoint) || !face.HasGlyph(codepoint))
                throw new InvalidDataException($"icon \"{name}\": {icons.font} has no glyph \"{code}\" (a code point in hex)");
            yield return (name, Centred(face.Rasterize(codepoint, icons.size), icons.size, name));
        }
    }

    private static Texture Centred(GlyphBitmap glyph, int size, string name)
    {
        var texture = new Texture(size, size, name);
        // Integer halves put an odd spare pixel right or below: 31 wide in 48 starts at 8 and
        // leaves 9. A glyph wider than the square gets a negative offset and is cropped.
        var (left, top) = ((size - glyph.Width) / 2, (size - glyph.Height) / 2);
        for (var y = 0; y < glyph.Height; y++)
        for (var x = 0; x < glyph.Width; x++)
        {
            var (px, py) = (left + x, top + y);
            if (px < 0 || py < 0 || px >= size || py >= size) continue;
            ThemePainter.Put(texture, px, py, new Color(1, 1, 1, glyph.Coverage[y * glyph.Width + x] / 255f));
        }
        return texture;
    }
}
