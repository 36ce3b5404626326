namespace Gantry.Engine.Assets.Textures;

/// <summary>How a texture's pixels are laid out.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue and alpha, 8 bits each.</summary>
    RGBA32,
}
