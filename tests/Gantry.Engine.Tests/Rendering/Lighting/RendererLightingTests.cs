/*
 * Covers the choice of lights for each renderer and the packing of their values into shader
 * properties. Body and Lamp build the scene; DrawnWith then steps the host, builds a frame and
 * returns the properties of the renderer's draw command, which the tests compare with values
 * worked out by hand. The main directional light and the extra lights travel in separate
 * properties, so they are checked apart.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering.Lighting;

/// <summary>Which lights reach which renderer, and the values each renderer's draw carries for the lit shader.</summary>
public sealed class RendererLightingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// DrawnWith searches the passes for a renderer's draw, so there must be a camera that sees the
    /// bodies around the origin.
    /// </summary>
    public RendererLightingTests()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => host.Dispose();

    private static MeshRenderer Body(string name, Vector3 position, uint renderingLayers = 1)
    {
        var body = new SceneObject(name);
        body.Transform.Position = position;
        body.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material(BuiltinShaders.Lit, name)];
        renderer.RenderingLayerMask = renderingLayers;
        return renderer;
    }

    private static Light Lamp(string name, LightType type, Vector3 position, uint? lightLayers = null)
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        var light = owner.AddComponent<Light>();
        light.Type = type;
        // Tests for null and not for zero: a mask of 0 still adds the component and puts the light
        // on no layer, while null leaves the light without one.
        if (lightLayers is { } mask) owner.AddComponent<LightPipelineData>().LightLayerMask = mask;
        return light;
    }

    /// <summary>
    /// Advances the host by one frame on each call, and throws if no pass draws the renderer.
    /// </summary>
    private IReadOnlyDictionary<string, MaterialValue> DrawnWith(Renderer renderer)
    {
        host.Step();
        return RenderingSystem.For(host.Loop).BuildFrame().Passes.SelectMany(pass => pass.Commands).OfType<DrawRendererCommand>().First(draw => draw.Renderer == renderer).Properties;
    }

    /// <summary>
    /// A draw without the property counts as having no extra lights.
    /// </summary>
    private static float ExtraLightCount(IReadOnlyDictionary<string, MaterialValue> values) =>
        values.TryGetValue(RendererLighting.ExtraLightCountProperty, out var count) ? count.Float : 0;

    /// <summary>
    /// The masks are compared bit by bit: 6 and 2 share bit 1, whereas 2 (0010) and 12 (1100) share
    /// nothing although both are set.
    /// </summary>
    [Theory]
    [InlineData(1u, 1u, true)]
    [InlineData(4u, 4u, true)]
    [InlineData(6u, 2u, true)]
    [InlineData(2u, 12u, false)]
    [InlineData(4u, 8u, false)]
    [InlineData(0u, 1u, false)]
    [InlineData(0xFFFFFFFFu, 0x80u, true)]
    public void A_light_lights_a_renderer_exactly_when_its_light_layers_share_a_bit_with_the_rendering_layers(uint lightLayers, uint renderingLayers, bool lit)
    {
        var body = Body("Body", Vector3.Zero, renderingLayers);
        Lamp("Lamp", LightType.Point, new Vector3(0, 2, 0), lightLayers);
        // As the directional light this becomes the main light, so the count of extra lights is 1
        // at most, from the lamp alone.
        var sun = Lamp("Sun", LightType.Directional, Vector3.Zero, lightLayers);
        sun.Intensity = 2;

        var values = DrawnWith(body);
        Assert.Equal(lit ? 1 : 0, ExtraLightCount(values));
        // Off its layers the main light is put out for this renderer alone.
        Assert.Equal(!lit, values.TryGetValue(SceneLighting.MainLightColorProperty, out var main) && main.Vector == Vector4.Zero);
    }

    [Fact]
    public void At_most_four_extra_lights_reach_a_renderer_the_nearest_ones_and_their_culling_mask_must_hold_its_layer()
    {
        var body = Body("Body", Vector3.Zero);
        for (var i = 1; i <= 6; i++) Lamp($"Lamp{i}", LightType.Point, new Vector3(i, 0, 0));
        // Nearer than the other six, but its mask lacks bit 0, the layer the body is on. It must
        // be dropped before the nearest four are picked, or it would take up a slot.
        Lamp("Near but culled", LightType.Point, new Vector3(0.5f, 0, 0)).CullingMask = ~1;

        var chosen = RendererLighting.ExtraLightsFor(body, SceneLighting.For(host.Loop).Lights, null);
        Assert.Equal(["Lamp1", "Lamp2", "Lamp3", "Lamp4"], chosen.Select(light => light.Name));
        var values = DrawnWith(body);
        Assert.Equal(4, ExtraLightCount(values));
        // The array holds four floats for each light, so the first four are Lamp1's position
        // followed by a 1.
        Assert.Equal([1f, 0, 0, 1], values[RendererLighting.ExtraLightPositionsProperty].Array!.Take(4));
    }

    [Fact]
    public void A_spot_light_packs_its_fade_cone_and_the_way_against_its_forward()
    {
        var body = Body("Body", Vector3.Zero);
        var spot = Lamp("Spot", LightType.Spot, new Vector3(0, 4, 0));
        // A quarter turn about X points the light straight down. The packed direction runs against
        // that, so (0, 1, 0, 0) is expected below.
        spot.Transform.Rotation = Rotations.Euler(new Vector3(90, 0, 0));
        (spot.Range, spot.SpotAngle, spot.InnerSpotAngle) = (5, 60, 30);

        var values = DrawnWith(body);
        var attenuation = values[RendererLighting.ExtraLightAttenuationsProperty].Array!.Take(4).ToArray();
        var cosOuter = MathF.Cos(MathF.PI / 6);
        // The angles are full cone angles, so their halves are used: 30 degrees outside and 15
        // inside. The scale is about 10.01 and the offset about -8.67, which takes the cosine at
        // the outer edge to 0 and at the inner edge to 1.
        var z = 1 / (MathF.Cos(MathF.PI / 12) - cosOuter);
        Assert.Equal(new[] { 1 / 25f, 1 / 0.36f, z, -cosOuter * z }, attenuation, (a, b) => MathF.Abs(a - b) < 1e-4f);
        var spotDirection = values[RendererLighting.ExtraLightSpotDirectionsProperty].Array!.Take(4).ToArray();
        Assert.Equal(new[] { 0f, 1, 0, 0 }, spotDirection, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void Only_a_renderer_on_custom_provided_probes_takes_the_ambient_probe_of_its_property_block()
    {
        var custom = Body("Custom", Vector3.Zero);
        var blended = Body("Blended", new Vector3(3, 0, 0));
        var block = new MaterialPropertyBlock();
        block.SetFloatArray(SceneLighting.AmbientProbeProperty, SphericalHarmonicsL2.FromColor(new Color(1, 0, 0)).Coefficients);
        custom.SetPropertyBlock(block);
        // Both renderers get the same block, so the difference in their draws comes from
        // LightProbeUsage alone.
        blended.SetPropertyBlock(block);
        custom.LightProbeUsage = LightProbeUsage.CustomProvided;

        var own = DrawnWith(custom);
        Assert.Equal(1, own[RendererLighting.AmbientFromProbeProperty].Float);
        Assert.True(own.ContainsKey(SceneLighting.AmbientProbeProperty));
        Assert.False(DrawnWith(blended).ContainsKey(SceneLighting.AmbientProbeProperty));
    }

    /// <summary>
    /// The row with 7 shows that a number beyond the known ones gives a point light instead of an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(0, LightType.Spot)]
    [InlineData(1, LightType.Directional)]
    [InlineData(2, LightType.Point)]
    [InlineData(7, LightType.Point)]
    public void The_records_light_numbers_convert_to_the_stored_light_types(int number, LightType type) =>
        Assert.Equal(type, LightTypes.FromRecordNumber(number));
}
