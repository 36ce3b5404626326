using Gantry.Engine.Core;
using Raylib_cs;
using EngineRenderTexture = Gantry.Engine.Rendering.RenderTexture;

namespace Gantry.Desktop;

/// <summary>
/// Framebuffers of render textures: a colour texture in the texture's format (8-bit RGBA, half
/// floats for the high-range and half formats, single floats for the float and depth formats) and a
/// depth-stencil renderbuffer (raylib's own render textures carry depth only, and masks need the
/// stencil). Copies that read what they write go through a scratch texture of the same size.
/// </summary>
internal sealed unsafe class GpuTargetCache : IDisposable
{
    private readonly Dictionary<EngineRenderTexture, Target> targets = [];
    private readonly Dictionary<(int Width, int Height), EngineRenderTexture> scratches = [];

    /// <summary>A texture of that size to copy a picture into before drawing it back over itself.</summary>
    public EngineRenderTexture Scratch(int width, int height)
    {
        if (!scratches.TryGetValue((width, height), out var scratch)) scratches[(width, height)] = scratch = new EngineRenderTexture(width, height, "Copy source");
        return scratch;
    }

    public RenderTexture2D Get(EngineRenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var target)) return target.Gpu;
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var format = texture.Format switch
        {
            Engine.Rendering.RenderTextureFormat.Ldr => PixelFormat.UncompressedR8G8B8A8,
            Engine.Rendering.RenderTextureFormat.Hdr or Engine.Rendering.RenderTextureFormat.Half => PixelFormat.UncompressedR16G16B16A16,
            _ => PixelFormat.UncompressedR32,
        };
        var color = Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var depthStencil = OpenGl.AttachDepthStencil(texture.Width, texture.Height);
        if (!Rlgl.FramebufferComplete(fbo)) EngineLog.Error($"Render texture {texture.Name} ({texture.Width}x{texture.Height}) could not be made on this GPU");
        Rlgl.DisableFramebuffer();
        var colorTexture = new Texture2D { Id = color, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
        var filter = texture.FilterMode == Engine.Assets.Textures.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;
        Raylib.SetTextureFilter(colorTexture, filter);
        target = new Target(new RenderTexture2D { Id = fbo, Texture = colorTexture, Depth = default }, depthStencil);
        targets[texture] = target;
        texture.IsCreated = true;
        return target.Gpu;
    }

    public void Release(EngineRenderTexture texture)
    {
        if (targets.Remove(texture, out var target)) Free(target);
        texture.IsCreated = false;
    }

    /// <summary>Frees the buffers of destroyed render textures.</summary>
    public void Sweep()
    {
        foreach (var dead in targets.Keys.Where(texture => !EngineObject.IsAlive(texture)).ToList()) Release(dead);
    }

    public void Dispose()
    {
        foreach (var target in targets.Values) Free(target);
        targets.Clear();
    }

    private static void Free(Target target)
    {
        Rlgl.UnloadTexture(target.Gpu.Texture.Id);
        OpenGl.DeleteRenderbuffer(target.DepthStencil);
        Rlgl.UnloadFramebuffer(target.Gpu.Id);
    }

    private readonly record struct Target(RenderTexture2D Gpu, uint DepthStencil);
}
