using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

public static class VurnTextureUtils
{
    /// <summary>A new material of the shader of that name, or of the error shader (whose copies then draw nothing).</summary>
    public static Material InitMaterial(string shaderName) => new(shaderName, shaderName);

    /// <summary>Binds <paramref name="source"/> as "_SourceTex" and copies it to <paramref name="destination"/> through one pass of <paramref name="material"/> (the plain copy when null).</summary>
    public static void Blit(CommandList commands, RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material, int passIndex)
    {
        commands.SetGlobalTexture(UnionTextureConst.ShaderConstants.sourceTex, source);
        commands.Blit(source, destination, material, passIndex);
    }
}
