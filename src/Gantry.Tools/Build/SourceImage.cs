using Gantry.Engine.Assets.Textures;
using StbImageSharp;

namespace Gantry.Tools.Build;

/// <summary>
/// Source PNGs are measured from their header before they are decoded: a small file can hold an
/// image whose pixels take gigabytes, so one of more than <see cref="MaxPixels"/> is refused by its size alone.
/// </summary>
public static class SourceImage
{
    /// <summary>The most pixels a source image may have: 8192 x 8192, which take 256 MB decoded.</summary>
    public const long MaxPixels = 8192L * 8192;

    /// <summary>Refuses an image too large to decode; <paramref name="subject"/> names it in the message ("it", a file name).</summary>
    public static void CheckSize(byte[] png, string subject)
    {
        using var stream = new MemoryStream(png, writable: false);
        // A header that cannot be read is left to the decoder, which names what is wrong.
        if (ImageInfo.FromStream(stream) is { } info && (long)info.Width * info.Height > MaxPixels)
            throw new InvalidDataException($"{subject} is {info.Width} x {info.Height} pixels, more than the {MaxPixels} (8192 x 8192) a source image may have");
    }

    /// <summary>The image decoded, once its header shows it is not too large.</summary>
    public static Texture Decode(byte[] png, string subject, string name)
    {
        CheckSize(png, subject);
        return Texture.FromPng(png, name);
    }
}
