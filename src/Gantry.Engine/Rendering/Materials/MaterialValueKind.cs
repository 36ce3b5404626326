namespace Gantry.Engine.Rendering.Materials;

/// <summary>What a material property holds; colours and vectors are both four floats but stay told apart.</summary>
public enum MaterialValueKind
{
    Float,
    Int,
    Vector,
    Color,
    Texture,
    FloatArray,
    Matrix,
    Cubemap,
}
