/*
 * Checks how a material's final render state is put together from its shader pass and its float
 * properties. Effect builds a shader whose one pass carries the Glow state and which declares just
 * the properties it is given. Tests set values on a material and read the state from a snapshot,
 * or from the draw command of a built frame.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering;

public sealed class MaterialRenderStateTests : IDisposable
{
    /// <summary>
    /// The fallback that tests look for: where a property is undeclared or holds an unusable
    /// number, these values must show through.
    /// </summary>
    private static readonly PassRenderState Glow = new(PassBlendMode.Additive, false, CompareFunction.LessEqual, CullMode.Off);
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    public void Dispose() => host.Dispose();

    private static Shader Effect(string name, params string[] declared) => new(name, [.. declared.Select(p => new ShaderProperty(p, ShaderPropertyType.Float))],
        [new ShaderPass("", "#version 330\n", "#version 330\n", renderState: Glow)], renderQueue: Shader.TransparentQueue);

    [Fact]
    public void The_recorded_draw_of_an_additive_particle_material_carries_its_blend_state()
    {
        new SceneObject("Main").AddComponent<Camera>().Transform.Position = new(0, 0, -10);
        var sparks = new SceneObject("Sparks");
        // Kept inactive until the burst and material are set, so the system does not start half
        // configured.
        sparks.SetActive(false);
        var system = sparks.AddComponent<ParticleSystem>();
        system.Bursts = [new ParticleBurst { Count = 5 }];
        sparks.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(Effect("Test/Additive"));
        sparks.SetActive(true);
        // One step of 0.1 seconds lets the burst emit; the draw is recorded from the particles
        // alive after it.
        host.Step();

        var draw = Assert.Single(RenderingSystem.For(host.Loop).BuildFrame().Passes.SelectMany(pass => pass.Commands).OfType<DrawRendererCommand>());
        Assert.Equal(Glow, draw.Material.RenderState);
    }

    [Theory]
    [InlineData(1f, 0f, PassBlendMode.Off)]
    [InlineData(5f, 10f, PassBlendMode.Alpha)]
    [InlineData(5f, 1f, PassBlendMode.Additive)]
    [InlineData(1f, 1f, PassBlendMode.Additive)]
    [InlineData(1f, 10f, PassBlendMode.Premultiplied)]
    [InlineData(2f, 3f, PassBlendMode.Additive)] // a pair drawn here as nothing keeps the pass's
    public void Blend_factors_a_shader_declares_choose_the_blend(float source, float destination, PassBlendMode expected)
    {
        var material = new Material(Effect("Test/Factors", "_SrcBlend", "_DstBlend"));
        material.SetFloat("_SrcBlend", source);
        material.SetFloat("_DstBlend", destination);
        Assert.Equal(expected, material.Snapshot().RenderState.Blend);
    }

    [Fact]
    public void Depth_and_cull_values_override_the_pass_only_where_the_shader_declares_them()
    {
        var declared = new Material(Effect("Test/Declared", "_ZWrite", "_ZTest", "_Cull"));
        var undeclared = new Material(Effect("Test/Undeclared"));
        // Both materials get the same five values, so any difference in the result comes from what
        // their shaders declare.
        foreach (var material in new[] { declared, undeclared })
        {
            material.SetFloat("_ZWrite", 1);
            material.SetFloat("_ZTest", (float)CompareFunction.Greater);
            material.SetFloat("_Cull", (float)CullMode.Back);
            // Neither shader declares the blend factors. The pair 1 and 0 would otherwise turn
            // blending off, so the Additive expected below shows that they were ignored.
            material.SetFloat("_SrcBlend", 1);
            material.SetFloat("_DstBlend", 0);
        }
        Assert.Equal(new PassRenderState(PassBlendMode.Additive, true, CompareFunction.Greater, CullMode.Back), declared.Snapshot().RenderState);
        Assert.Equal(Glow, undeclared.Snapshot().RenderState);

        // No depth test at all draws as one that always passes; a number that names no test keeps the pass's.
        declared.SetFloat("_ZTest", 0);
        Assert.Equal(CompareFunction.Always, declared.Snapshot().RenderState.DepthTest);
        declared.SetFloat("_ZTest", 42);
        // LessEqual comes from Glow; neither the earlier Greater nor the Always just before it
        // lingers.
        Assert.Equal(CompareFunction.LessEqual, declared.Snapshot().RenderState.DepthTest);
    }
}
