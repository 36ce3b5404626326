using Gantry.Engine.Core;
using Raylib_cs;
using EngineTexture = Gantry.Engine.Assets.Textures.Texture;

namespace Gantry.Desktop;

/// <summary>
/// GPU copies of engine textures. A texture is uploaded on first use and again when its pixels
/// change; copies of destroyed textures, or of textures unused for a while, are released.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int FramesKeptUnused = 600;

    private readonly Dictionary<EngineTexture, Entry> entries = [];
    private int frame;

    public Texture2D Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Upload(entry.Gpu, texture);
                ApplySampling(entry.Gpu, texture);
            }
            entries[texture] = entry with { Version = texture.Version, LastUsed = frame };
            return entry.Gpu;
        }
        var gpu = Create(texture);
        entries[texture] = new Entry(gpu, texture.Version, frame);
        return gpu;
    }

    /// <summary>Ends a frame: releases copies nobody needs any more.</summary>
    public void Sweep()
    {
        frame++;
        var stale = entries.Where(pair => !EngineObject.IsAlive(pair.Key) || frame - pair.Value.LastUsed > FramesKeptUnused)
            .Select(pair => pair.Key).ToList();
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }

    private static Texture2D Create(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            ApplySampling(gpu, texture);
            return gpu;
        }
    }

    private static void ApplySampling(Texture2D gpu, EngineTexture texture)
    {
        Raylib.SetTextureFilter(gpu, texture.FilterMode == Engine.Assets.Textures.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.WrapMode == Engine.Assets.Textures.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static void Upload(Texture2D gpu, EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(gpu, pixels);
    }

    private readonly record struct Entry(Texture2D Gpu, int Version, int LastUsed);
}
