namespace Gantry.Engine.Assets.Textures;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
}
