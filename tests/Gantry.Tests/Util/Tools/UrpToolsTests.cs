using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Util.Tools;

namespace Gantry.Tests.Util.Tools;

public sealed class UrpToolsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Texture albedo = new(1, 1, "Albedo");
    private readonly Texture mask = new(1, 1, "Mask");
    private readonly SceneObject model = new("Model");

    public void Dispose() => host.Dispose();

    [Fact]
    public void Materials_of_old_shaders_move_to_the_lit_shader_with_their_textures_and_others_stay()
    {
        var lit = NewShader(UrpTools.LitShaderName, "_BaseMap", "_MetallicGlossMap");
        var old = Part("Body", NewShader("Legacy Shaders/Diffuse", "_MainTex", "_MaskTex"));
        var toon = Part("Hair", NewShader("Custom/Toon", "_MainTex"));
        var hidden = Part("Cape", NewShader("Standard", "_MainTex"));
        hidden.SceneObject.SetActive(false);

        UrpTools.ReplaceUrpShader(model);

        Assert.Same(lit, old.Material!.Shader);
        Assert.Same(albedo, old.Material.GetTexture("_BaseMap"));
        Assert.Same(mask, old.Material.GetTexture("_MetallicGlossMap"));
        Assert.Equal("Custom/Toon", toon.Material!.ShaderName);
        Assert.Null(toon.Material.GetTexture("_BaseMap"));
        Assert.Equal("Standard", hidden.Material!.ShaderName);
    }

    [Fact]
    public void Without_the_lit_shader_nothing_switches_and_the_reason_is_logged()
    {
        var old = Part("Body", NewShader("Legacy Shaders/Diffuse", "_MainTex"));
        using var log = EngineLog.Capture();

        UrpTools.ReplaceUrpShader(model);
        UrpTools.ReplaceUrpShader(null);

        Assert.Equal("Legacy Shaders/Diffuse", old.Material!.ShaderName);
        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.Contains(UrpTools.LitShaderName));
    }

    private MeshRenderer Part(string name, Shader shader)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(model.Transform);
        part.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = part.AddComponent<MeshRenderer>();
        var material = new Material(shader, name);
        material.SetTexture("_MainTex", albedo);
        if (shader.HasProperty("_MaskTex")) material.SetTexture("_MaskTex", mask);
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static Shader NewShader(string name, params string[] textures) =>
        new(name, [.. textures.Select(texture => new ShaderProperty(texture, ShaderPropertyType.Texture))], BuiltinShaders.ErrorShader.Passes[0].VertexSource, BuiltinShaders.ErrorShader.Passes[0].FragmentSource);
}
