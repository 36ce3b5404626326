using Gantry.Engine.Rendering.Materials;

namespace Gantry.Effect;

/// <summary>Copies and creation of materials that widgets and effects own.</summary>
public static class MaterialUtils
{
    /// <summary>A new material with the source's shader, keywords and values, named <paramref name="name"/> (or the source's name) plus " (Instance)".</summary>
    public static Material CopyMaterial(Material material, string? name = null) => material.CreateInstance(name);

    /// <summary>A new material of the shader found by that name; of the error shader, with one error line, when there is none.</summary>
    public static Material CreateMaterial(string shaderName) => new(shaderName);
}
