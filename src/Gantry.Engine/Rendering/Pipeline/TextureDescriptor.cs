namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>The shape of a render texture to make: size, format, depth bits, MSAA samples and mip maps.</summary>
public readonly record struct TextureDescriptor(int Width, int Height, RenderTextureFormat Format = RenderTextureFormat.Ldr,
    int DepthBits = 0, int MsaaSamples = 1, bool UseMipMap = false)
{
    /// <summary>Width and height divided by <paramref name="downscale"/> as floats and truncated toward zero.</summary>
    public TextureDescriptor Downscaled(float downscale) => this with { Width = (int)(Width / downscale), Height = (int)(Height / downscale) };

    public bool IsEmpty => Width <= 0 || Height <= 0;
}
