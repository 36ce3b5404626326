/*
 * Checks that UrpTools.ReplaceUrpShader moves materials of certain shaders to the built-in lit
 * shader and keeps their base texture. Part hangs a cube renderer below the shared model, with a
 * material made from a NewShader of the wanted name. The tests then run the replacement on the
 * model and look at the part's material.
 */
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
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
    private readonly SceneObject model = new("Model");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The shader name alone decides: Custom/Toon stays as it is with either texture property. For
    /// Standard (Pipeline) the texture starts under _BaseMap and must be found under _MainTex
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData("Legacy Shaders/Diffuse", "_MainTex", true)]
    [InlineData("Standard", "_MainTex", true)]
    [InlineData("Brisel/Character", "_MainTex", true)]
    [InlineData("Standard (Pipeline)", "_BaseMap", true)]
    [InlineData("Custom/Toon", "_MainTex", false)]
    [InlineData("Custom/Toon", "_BaseMap", false)]
    public void Materials_of_old_shaders_draw_with_the_lit_shader_and_its_base_texture(string shaderName, string textureProperty, bool replaced)
    {
        var part = Part("Body", NewShader(shaderName, textureProperty), textureProperty);

        UrpTools.ReplaceUrpShader(model);

        var material = part.Material!;
        Assert.Equal(replaced ? BuiltinShaders.Lit : shaderName, material.ShaderName);
        // Same instance, so the texture must be carried over and not replaced by a default.
        if (replaced) Assert.Same(albedo, material.GetTexture("_MainTex"));
    }

    [Fact]
    public void Inactive_parts_and_missing_objects_are_left_alone()
    {
        var hidden = Part("Cape", NewShader("Standard", "_MainTex"), "_MainTex");
        hidden.SceneObject.SetActive(false);

        UrpTools.ReplaceUrpShader(model);
        // A null object must be accepted without a throw.
        UrpTools.ReplaceUrpShader(null);

        Assert.Equal("Standard", hidden.Material!.ShaderName);
    }

    private MeshRenderer Part(string name, Shader shader, string textureProperty)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(model.Transform);
        part.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = part.AddComponent<MeshRenderer>();
        var material = new Material(shader, name);
        material.SetTexture(textureProperty, albedo);
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Only the name and the texture properties matter here, so the sources are borrowed from the
    /// error shader's first pass.
    /// </summary>
    private static Shader NewShader(string name, params string[] textures) =>
        new(name, [.. textures.Select(texture => new ShaderProperty(texture, ShaderPropertyType.Texture))], BuiltinShaders.ErrorShader.Passes[0].VertexSource, BuiltinShaders.ErrorShader.Passes[0].FragmentSource);
}
