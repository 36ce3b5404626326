using Raylib_cs;
using EngineCubemap = Gantry.Engine.Assets.Textures.Cubemap;
using EngineTexture = Gantry.Engine.Assets.Textures.Texture;
using FilterMode = Gantry.Engine.Assets.Textures.FilterMode;

namespace Gantry.Desktop;

/// <summary>
/// GPU copies of engine textures and cube textures. A texture is uploaded on first use and again
/// when its pixels change; copies of destroyed textures, or of textures unused for a while, are released.
/// </summary>
internal sealed unsafe class GpuTextureCache(GpuTargetCache targets) : IDisposable
{
    private const int FramesKeptUnused = 600;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int Nearest = 0x2600;
    private const int Linear = 0x2601;

    private readonly GpuCopies<EngineTexture, Texture2D> textures = new(
        Create, (gpu, texture) => Refresh(gpu, texture), Raylib.UnloadTexture, texture => texture.Version, texture => texture, FramesKeptUnused);

    private readonly GpuCopies<EngineCubemap, uint> cubes = new(
        Create, (gpu, cube) => { Rlgl.UnloadTexture(gpu); return Create(cube); }, Rlgl.UnloadTexture, cube => cube.Version, cube => cube, FramesKeptUnused);

    /// <summary>The GPU copy of <paramref name="texture"/>, or the colour of the render texture it shows.</summary>
    public Texture2D Get(EngineTexture texture) =>
        Engine.Rendering.RenderTexture.ShownBy(texture) is { } shown ? targets.Get(shown).Texture : textures.Get(texture);

    /// <summary>The GL name of a cube texture's copy.</summary>
    public uint Get(EngineCubemap cube) => cubes.Get(cube);

    /// <summary>Ends a frame: releases copies nobody needs any more.</summary>
    public void Sweep()
    {
        textures.Sweep();
        cubes.Sweep();
    }

    public void Dispose()
    {
        textures.Dispose();
        cubes.Dispose();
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

    // GL cube faces are read rows top first as seen from inside the cube, which is how cube faces are kept.
    private static uint Create(EngineCubemap cube)
    {
        var faces = Enumerable.Range(0, EngineCubemap.FaceCount).SelectMany(face => cube.FacePixels((Engine.Assets.Textures.CubemapFace)face)).ToArray();
        uint gpu;
        fixed (byte* pixels = faces) gpu = Rlgl.LoadTextureCubemap(pixels, cube.Size, PixelFormat.UncompressedR8G8B8A8, 1);
        var filter = cube.FilterMode == FilterMode.Point ? Nearest : Linear;
        Rlgl.CubemapParameters(gpu, TextureMinFilter, filter);
        Rlgl.CubemapParameters(gpu, TextureMagFilter, filter);
        return gpu;
    }

    private static Texture2D Refresh(Texture2D gpu, EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(gpu, pixels);
        ApplySampling(gpu, texture);
        return gpu;
    }

    private static void ApplySampling(Texture2D gpu, EngineTexture texture)
    {
        Raylib.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.WrapMode == Engine.Assets.Textures.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }
}
