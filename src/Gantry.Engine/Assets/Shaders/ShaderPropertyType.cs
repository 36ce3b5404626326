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

    /// <summary>A cube texture (a samplerCube), set with a <see cref="Textures.Cubemap"/>.</summary>
    Cube,
}
