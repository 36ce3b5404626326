namespace Gantry.Engine.Assets.Textures;

/// <summary>What a texture shows past its edges.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}
