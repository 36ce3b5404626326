using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Util.Tools;

/// <summary>
/// Moves materials of the old shaders onto the engine's lit shader, carrying their textures over
/// to the lit shader's property names; and marks overlay cameras.
/// </summary>
public static class UrpTools
{
    public const string LitShaderName = BuiltinShaders.Lit;

    private static readonly string[] OldShaderWords = ["Brisel", "Standard", "Legacy"];

    /// <summary>
    /// Texture groups: the source property names, then the lit shader's property last. The lit
    /// shader draws its base texture from "_MainTex", the name the old shaders use too; materials
    /// made for a pipeline's lit shader hold it in "_BaseMap". The lit shader has no mask texture.
    /// </summary>
    private static readonly string[][] replaceTexNameDict =
    [
        ["_BaseMap", "_MainTex"],
    ];

    public static void ReplaceUrpShader(SceneObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed) return;
        var litShader = Shader.Find(LitShaderName)!;
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer>())
        {
            if (renderer.Material is not { } material || !OldShaderWords.Any(material.ShaderName.Contains)) continue;
            material.Shader = litShader;
            foreach (var group in replaceTexNameDict) CarryTexture(material, group);
        }
    }

    /// <summary>Draws the camera over the base camera it is stacked on, as an overlay of the pipeline's camera stack.</summary>
    public static void SetOverlay(Camera? camera)
    {
        if (camera is not null) camera.RenderType = CameraRenderType.Overlay;
    }

    private static void CarryTexture(Material material, string[] group)
    {
        var destination = group[^1];
        var texture = group.Where(name => name != destination && material.HasProperty(name)).Select(material.GetTexture).FirstOrDefault(found => found is not null);
        if (texture is not null) material.SetTexture(destination, texture);
    }
}
