using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Textures;

/// <summary>
/// A cube texture: six square faces of one size as CPU pixels (RGBA, 8 bits a channel, rows top
/// first, as seen from inside the cube), sampled by direction. Backends upload it and upload
/// again whenever <see cref="Version"/> moves. Stored, the faces stack top to bottom in
/// <see cref="CubemapFace"/> order as one PNG strip.
/// </summary>
public sealed class Cubemap : EngineObject
{
    public const int FaceCount = 6;

    /// <summary>The largest face size whose stored strip (six faces of RGBA) still fits in one array.</summary>
    public static readonly int MaxSize = (int)Math.Sqrt(Array.MaxLength / (FaceCount * 4.0));

    // Made once for every engine of the process: engines that start in parallel all get this one.
    private static readonly Lazy<Cubemap> black = new(() => new Cubemap(1, [.. Enumerable.Range(0, FaceCount).Select(_ => new byte[] { 0, 0, 0, 255 })], "Black") { IsSharedDefault = true });

    private readonly byte[][] faces;

    /// <summary>A cube of <paramref name="size"/> pixels a side, all faces transparent black.</summary>
    public Cubemap(int size, string name = "")
        : this(size, [.. Enumerable.Range(0, FaceCount).Select(_ => new byte[FaceBytes(size, name)])], name)
    {
    }

    public Cubemap(int size, IReadOnlyList<byte[]> rgbaFaces, string name = "")
    {
        var faceBytes = FaceBytes(size, name);
        ArgumentNullException.ThrowIfNull(rgbaFaces);
        if (rgbaFaces.Count != FaceCount) throw new ArgumentException($"Cubemap '{name}' needs {FaceCount} faces, got {rgbaFaces.Count}.", nameof(rgbaFaces));
        for (var face = 0; face < FaceCount; face++)
        {
            if (rgbaFaces[face].Length != faceBytes)
                throw new ArgumentException($"Cubemap '{name}' face {(CubemapFace)face} needs {faceBytes} bytes, got {rgbaFaces[face].Length}.", nameof(rgbaFaces));
        }
        Size = size;
        faces = [.. rgbaFaces];
        Name = name;
    }

    // Checked before any face is allocated, so a size too large is refused instead of overflowing the strip.
    private static int FaceBytes(int size, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        if (size > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Cubemap '{name}' faces of {size} pixels are too large: the six faces stored as one strip allow at most {MaxSize}.");
        return size * size * 4;
    }

    /// <summary>The width and height of every face in pixels.</summary>
    public int Size { get; }

    public int Version { get; private set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>A shared 1 x 1 opaque black cube: what a cube property samples when it is given none, so a missing environment adds nothing.</summary>
    public static Cubemap Black => black.Value;

    /// <summary>The pixels of one face, rows top first; call <see cref="MarkChanged"/> after writing them.</summary>
    public byte[] FacePixels(CubemapFace face) => faces[(int)face];

    /// <summary>Tells backends that the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Reads the stored form: a PNG whose six square faces stack top to bottom in <see cref="CubemapFace"/> order.</summary>
    public static Cubemap FromStrip(byte[] png, string name = "")
    {
        var strip = Texture.FromPng(png, name);
        if (strip.Height != strip.Width * FaceCount)
            throw new InvalidDataException($"Cubemap '{name}' is {strip.Width}x{strip.Height}; its six square faces stack top to bottom, so it must be {FaceCount} times as tall as wide.");
        var faceBytes = strip.Width * strip.Width * 4;
        return new Cubemap(strip.Width, [.. Enumerable.Range(0, FaceCount).Select(face => strip.Pixels.AsSpan(face * faceBytes, faceBytes).ToArray())], name);
    }

    /// <summary>The stored form: the faces stacked top to bottom as one PNG.</summary>
    public byte[] EncodeToStrip() => new Texture(Size, Size * FaceCount, [.. faces.SelectMany(face => face)], Name).EncodeToPng();
}
