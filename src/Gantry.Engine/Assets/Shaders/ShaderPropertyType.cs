namespace Gantry.Engine.Assets.Shaders;

public enum ShaderPropertyType
{
    Color,
    Vector,
    Float,
    Range,
    Texture,

    /// <summary>A uniform array of floats, set whole (a material's float array).</summary>
    FloatArray,
}
