namespace Gantry.Engine.Assets.Shaders;

public enum ShaderPropertyType
{
    Color,
    Vector,
    Float,
    Range,
    Texture,

    /// <summary>A cube texture (a samplerCube), set with a <see cref="Textures.Cubemap"/>.</summary>
    Cube,
}
