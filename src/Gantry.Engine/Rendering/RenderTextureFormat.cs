namespace Gantry.Engine.Rendering;

/// <summary>The pixel format of a render texture: 8-bit colour, high range colour, half or single floats, or depth of 16, 24 or 32 bits.</summary>
public enum RenderTextureFormat
{
    Ldr = 0,
    Hdr = 1,
    Half = 2,
    Float = 3,
    Depth16 = 4,
    Depth24 = 5,
    Depth32 = 6,
}
