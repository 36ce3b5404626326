using Gantry.Engine.Assets.Textures;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Build;

/// <summary>
/// Packs a folder of PNGs into one atlas sheet: sprites in rows, tallest first. Each sprite's edge
/// pixels are repeated outward and a gap left beyond them, so filtering at a sprite's edge, at any
/// scale, reads the sprite's own edge colour and never a neighbour or the empty sheet. A "sprites.json" in the folder may give
/// every sprite's border, pivot and pixels per unit, and the folder's own pixels per unit.
/// </summary>
public static class AtlasPacker
{
    public const string FolderExtension = ".atlas";

    public const string SettingsFile = "sprites.json";

    private const int Gap = 2;

    /// <summary>How many times each sprite's outermost row and column are repeated around it.</summary>
    public const int Extrusion = 2;

    /// <summary>The largest sheet side: GPUs take no larger texture, and sides past it could overflow the pixel count.</summary>
    public const int MaxSheetSide = 16384;

    /// <summary>The sheet PNG and the stored sprite list (rects from the bottom-left corner).</summary>
    public static (byte[] Sheet, JObject Meta) Pack(string atlasName, IReadOnlyList<(string Name, byte[] Png)> images, JObject? settings)
    {
        if (images.Count == 0) throw new InvalidDataException("an atlas folder needs at least one PNG");
        var textures = images.Select(image => (image.Name, Texture: Texture.FromPng(image.Png, image.Name))).OrderByDescending(item => item.Texture.Height).ThenBy(item => item.Name, StringComparer.Ordinal).ToList();
        var width = SheetWidth(textures.Select(item => item.Texture).ToList());
        var placed = new List<(string Name, Texture Texture, int X, int Y)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (name, texture) in textures)
        {
            var (cellWidth, cellHeight) = (texture.Width + 2 * Extrusion, texture.Height + 2 * Extrusion);
            if (x > 0 && x + cellWidth > width)
            {
                (x, y, rowHeight) = (0, y + rowHeight + Gap, 0);
            }
            placed.Add((name, texture, x + Extrusion, y + Extrusion));
            x += cellWidth + Gap;
            rowHeight = Math.Max(rowHeight, cellHeight);
        }
        var height = y + rowHeight;
        if (width > MaxSheetSide || height > MaxSheetSide)
            throw new InvalidDataException($"its sprites would make a {width} x {height} sheet, more than {MaxSheetSide} pixels a side");
        var sheet = new Texture(width, height, atlasName);
        foreach (var (_, texture, left, top) in placed)
            sheet.WriteBlock(left - Extrusion, top - Extrusion, texture.Width + 2 * Extrusion, texture.Height + 2 * Extrusion, Extruded(texture));
        if (settings?["sprites"] is { Type: not JTokenType.Object }) throw new InvalidDataException($"{SettingsFile}: \"sprites\" must be an object of sprite names");
        var spriteSettings = settings?["sprites"] as JObject;
        var sprites = new JArray();
        foreach (var (name, texture, left, top) in placed.OrderBy(item => item.Name, StringComparer.Ordinal))
        {
            var sprite = spriteSettings?[name] is JObject own ? (JObject)own.DeepClone() : [];
            sprite["name"] = name;
            sprite["rect"] = new JArray(left, height - top - texture.Height, texture.Width, texture.Height);
            if (sprite["pixelsPerUnit"] is null && settings?["pixelsPerUnit"] is { } perUnit) sprite["pixelsPerUnit"] = perUnit;
            sprites.Add(sprite);
        }
        var unknown = spriteSettings?.Properties().Select(p => p.Name).Where(name => placed.All(item => item.Name != name)).ToList() ?? [];
        if (unknown.Count > 0) throw new InvalidDataException($"{SettingsFile} sets sprites with no PNG in the folder: {string.Join(", ", unknown)}");
        return (sheet.EncodeToPng(), new JObject { ["sprites"] = sprites });
    }

    /// <summary>
    /// Refuses sprite rects (x, y, w, h from the bottom-left) that leave the sheet or overlap,
    /// naming the sprite; sprites of the same name may overlap, as a later one replaces an earlier one.
    /// </summary>
    public static void CheckRects(IReadOnlyList<(string Name, float X, float Y, float Width, float Height)> rects, int sheetWidth, int sheetHeight)
    {
        foreach (var rect in rects)
        {
            if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > sheetWidth || rect.Y + rect.Height > sheetHeight)
                throw new InvalidDataException($"sprite \"{rect.Name}\" ({rect.X}, {rect.Y}, {rect.Width} x {rect.Height}) does not lie inside the {sheetWidth} x {sheetHeight} sheet");
        }
        // Sorted by left edge, a sprite need only be compared with those not yet ended on its left.
        var active = new List<int>();
        foreach (var next in Enumerable.Range(0, rects.Count).OrderBy(index => rects[index].X))
        {
            var b = rects[next];
            active.RemoveAll(index => rects[index].X + rects[index].Width <= b.X);
            foreach (var index in active)
            {
                var a = rects[index];
                if (a.Name != b.Name && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height)
                {
                    var (first, second) = index < next ? (a, b) : (b, a);
                    throw new InvalidDataException($"sprites \"{first.Name}\" and \"{second.Name}\" overlap");
                }
            }
            active.Add(next);
        }
    }

    /// <summary>The sprite's pixels with its edge rows and columns repeated <see cref="Extrusion"/> times outward (rows top first).</summary>
    private static byte[] Extruded(Texture texture)
    {
        var (width, height) = (texture.Width + 2 * Extrusion, texture.Height + 2 * Extrusion);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var sourceRow = Math.Clamp(y - Extrusion, 0, texture.Height - 1);
            for (var x = 0; x < width; x++)
            {
                var sourceColumn = Math.Clamp(x - Extrusion, 0, texture.Width - 1);
                texture.Pixels.AsSpan((sourceRow * texture.Width + sourceColumn) * 4, 4).CopyTo(pixels.AsSpan((y * width + x) * 4, 4));
            }
        }
        return pixels;
    }

    // Wide enough for the widest sprite and for a roughly square sheet.
    private static int SheetWidth(IReadOnlyList<Texture> textures)
    {
        var cell = 2 * Extrusion + Gap;
        var area = textures.Sum(texture => (long)(texture.Width + cell) * (texture.Height + cell));
        return Math.Max(textures.Max(texture => texture.Width + 2 * Extrusion), (int)Math.Ceiling(Math.Sqrt(area)));
    }
}
