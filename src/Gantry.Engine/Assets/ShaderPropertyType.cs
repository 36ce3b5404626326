/*
 * Kinds a shader property can be declared as, paired with its name in ShaderProperty.
 */
namespace Gantry.Engine.Assets;

public enum ShaderPropertyType
{
    Color,
    Vector,
    Float,
    Range,
    Texture,
}
