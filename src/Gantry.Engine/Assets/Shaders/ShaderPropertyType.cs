namespace Gantry.Engine.Assets.Shaders;

public enum ShaderPropertyType
{
    Color,
    Vector,
    Float,
    Range,
    Texture,
}
