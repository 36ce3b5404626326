using Gantry.Engine.Core;
using StbImageSharp;
using StbImageWriteSharp;

namespace Gantry.Engine.Assets.Textures;

/// <summary>
/// A texture held as CPU pixels: RGBA, 8 bits a channel, rows top first. Backends upload it and
/// upload again whenever <see cref="Version"/> moves, so pixels are identical headless and on screen.
/// </summary>
public sealed class Texture : EngineObject
{
    // Made once for every engine of the process: engines that start in parallel all get this one.
    private static readonly Lazy<Texture> white = new(() => new Texture(1, 1, [255, 255, 255, 255], "White") { IsSharedDefault = true });

    public Texture(int width, int height, string name = "")
        : this(width, height, new byte[checked(width * height * 4)], name)
    {
    }

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != checked(width * height * 4))
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Every texture holds 8-bit RGBA pixels.</summary>
    public TextureFormat Format => TextureFormat.RGBA32;

    public int Version { get; private set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Whether code may read the pixels (hit tests on transparent pixels need it); GPU-only textures say no.</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>A shared 1 x 1 opaque white texture: what untextured graphics draw with.</summary>
    public static Texture White => white.Value;

    public static Texture FromPng(byte[] png, string name = "")
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Texture '{name}' is not a readable image: {e.Message}", e);
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    /// <summary>Tells backends that <see cref="Pixels"/> changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The colour at (x, y) counted from the bottom-left corner, as sprites count.</summary>
    public Color GetPixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel {x},{y} lies outside texture '{Name}' ({Width}x{Height}).");
        var at = ((Height - 1 - y) * Width + x) * 4;
        return new Color(Pixels[at] / 255f, Pixels[at + 1] / 255f, Pixels[at + 2] / 255f, Pixels[at + 3] / 255f);
    }

    /// <summary>Replaces every pixel, rows from the bottom up as sprites count, and tells backends.</summary>
    public void SetPixels(IReadOnlyList<Color> colors)
    {
        if (colors.Count != Width * Height)
            throw new ArgumentException($"Texture '{Name}' has {Width * Height} pixels, got {colors.Count} colours.", nameof(colors));
        for (var i = 0; i < colors.Count; i++)
        {
            var at = ((Height - 1 - i / Width) * Width + i % Width) * 4;
            (Pixels[at], Pixels[at + 1], Pixels[at + 2], Pixels[at + 3]) = colors[i].ToBytes();
        }
        MarkChanged();
    }

    /// <summary>The pixels as a PNG file's bytes.</summary>
    public byte[] EncodeToPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Copies a block of RGBA pixels (rows top first) to (x, y) counted from the top-left corner.</summary>
    public void WriteBlock(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {x},{y} {width}x{height} lies outside texture '{Name}'.");
        var rowBytes = width * 4;
        for (var row = 0; row < height; row++)
            rgba.Slice(row * rowBytes, rowBytes).CopyTo(Pixels.AsSpan(((y + row) * Width + x) * 4, rowBytes));
        MarkChanged();
    }
}
