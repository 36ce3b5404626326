using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Util.Tools;

/// <summary>
/// Moves materials of the old shaders onto the render pipeline's lit shader, carrying their
/// textures over to the lit shader's property names; and marks overlay cameras. While the lit
/// shader is not loaded nothing is switched, rather than turning the materials into the error shader.
/// </summary>
public static class UrpTools
{
    public const string LitShaderName = "Universal Render Pipeline/Lit";

    private static readonly string[] OldShaderWords = ["Brisel", "Standard", "Legacy"];

    /// <summary>Texture groups: the source property names, then the destination last.</summary>
    private static readonly string[][] replaceTexNameDict =
    [
        ["_MainTex", "_BaseMap"],
        ["_MaskTex", "_MetallicGlossMap"],
    ];

    public static void ReplaceUrpShader(SceneObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed) return;
        if (Shader.Find(LitShaderName) is not { } litShader)
        {
            EngineLog.Warning($"UrpTools: {LitShaderName} is not loaded; the materials of {gameObject.Name} keep their shaders", gameObject);
            return;
        }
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

    private static void CarryTexture(Engine.Rendering.Materials.Material material, string[] group)
    {
        var destination = group[^1];
        var texture = group.Where(name => name != destination && material.HasProperty(name)).Select(material.GetTexture).FirstOrDefault(found => found is not null);
        if (texture is not null) material.SetTexture(destination, texture);
    }
}
