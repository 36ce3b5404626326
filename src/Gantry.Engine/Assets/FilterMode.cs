namespace Gantry.Engine.Assets;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
}
