namespace Gantry.Resource.Loaders;

/// <summary>The kind of value a serialized material property holds.</summary>
public enum ShaderType
{
    Texture = 0,
    Color = 1,
    Range = 2,
    Vector = 3,
    RenderTexture = 4,
}
