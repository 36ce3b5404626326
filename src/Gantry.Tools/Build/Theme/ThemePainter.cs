using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Tools.Build.Theme;

/// <summary>
/// Paints the theme's shapes into textures: rounded panels with an edge line (their corners
/// anti-aliased by the distance of each pixel centre to the outline), vertical gradients and soft
/// round glows that fade to nothing at their rim.
/// </summary>
public static class ThemePainter
{
    public static Texture Panel(int size, float radius, Color fill, Color edge, float edgeWidth, string name)
    {
        var texture = new Texture(size, size, name);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Signed distance from the rounded square's outline, negative inside.
            var dx = Math.Max(Math.Abs(x + 0.5f - half) - (half - radius), 0);
            var dy = Math.Max(Math.Abs(y + 0.5f - half) - (half - radius), 0);
            var distance = MathF.Sqrt(dx * dx + dy * dy) - radius;
            var inside = Math.Clamp(0.5f - distance, 0, 1);
            var inEdge = Math.Clamp(distance + edgeWidth + 0.5f, 0, 1);
            var colour = Mix(fill, edge, inEdge);
            Put(texture, x, y, colour with { A = colour.A * inside });
        }
        return texture;
    }

    public static Texture Gradient(int width, int height, Color top, Color bottom, string name)
    {
        var texture = new Texture(width, height, name);
        for (var y = 0; y < height; y++)
        {
            var colour = Mix(top, bottom, height == 1 ? 0 : y / (height - 1f));
            for (var x = 0; x < width; x++) Put(texture, x, y, colour);
        }
        return texture;
    }

    /// <summary>A disc of the colour whose opacity falls smoothly from the centre to zero at the rim.</summary>
    public static Texture Glow(int size, Color colour, string name)
    {
        var texture = new Texture(size, size, name);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var reach = Math.Clamp(1 - MathF.Sqrt(Square(x + 0.5f - half) + Square(y + 0.5f - half)) / half, 0, 1);
            Put(texture, x, y, colour with { A = colour.A * reach * reach * (3 - 2 * reach) });
        }
        return texture;
    }

    /// <summary>Writes a colour at (x, y) counted from the top-left corner, as PNG rows run.</summary>
    public static void Put(Texture texture, int x, int y, Color colour)
    {
        var at = (y * texture.Width + x) * 4;
        (texture.Pixels[at], texture.Pixels[at + 1], texture.Pixels[at + 2], texture.Pixels[at + 3]) = colour.ToBytes();
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static float Square(float value) => value * value;
}
