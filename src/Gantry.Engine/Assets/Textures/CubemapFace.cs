namespace Gantry.Engine.Assets.Textures;

/// <summary>The six faces of a <see cref="Cubemap"/>, in the order they are stored, named by the axis they face.</summary>
public enum CubemapFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}
