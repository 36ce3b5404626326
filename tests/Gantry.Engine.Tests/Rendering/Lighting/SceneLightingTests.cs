/*
 * Follows the main light and the ambient colour from the scene to the shader. Tests create lights,
 * step the host so that the values are published, and read them back in two ways: Published takes
 * them from ShaderGlobals, and Lit takes what a material using the lit shader ends up with. Values
 * set on a light are therefore checked only after a step.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;

namespace Gantry.Engine.Tests.Rendering.Lighting;

/// <summary>What the lit shader is handed each frame: the main directional light and the ambient colour.</summary>
public sealed class SceneLightingTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.25f);

    public void Dispose() => host.Dispose();

    private static Light NewLight(string name, LightType type, Color color, float intensity, Vector3 euler = default)
    {
        var owner = new SceneObject(name);
        owner.Transform.Rotation = Rotations.Euler(euler);
        var light = owner.AddComponent<Light>();
        (light.Type, light.Color, light.Intensity) = (type, color, intensity);
        return light;
    }

    private static Vector4 Published(string property) => ShaderGlobals.GetVector(property);

    /// <summary>
    /// The material sets no light values of its own, so its snapshot shows the published ones.
    /// Single throws unless the shader declares the property exactly once.
    /// </summary>
    private static Vector4 Lit(Material material, string property) => material.Snapshot(0).ValueOf(material.Shader.Properties.Single(p => p.Name == property)).Vector;

    [Fact]
    public void The_brightest_enabled_directional_light_lights_the_lit_shader_and_the_next_takes_over_when_it_goes()
    {
        var material = new Material(BuiltinShaders.Lit, "Stone");
        host.Step();
        // With no light in the scene the main light is black, while the ambient colour falls back
        // to the built-in default.
        Assert.Equal((Vector4.Zero, BuiltinShaders.DefaultAmbientColor), (Lit(material, SceneLighting.MainLightColorProperty), Lit(material, SceneLighting.AmbientColorProperty)));

        var sun = NewLight("Sun", LightType.Directional, new Color(1, 0.5f, 0), 2, new Vector3(90, 0, 0));
        // At 8 this is the most intense light, but a point light cannot become the main light.
        NewLight("Lamp", LightType.Point, Color.White, 8);
        var moon = NewLight("Moon", LightType.Directional, new Color(0, 0, 1), 0.5f);
        SceneLighting.Current.AmbientColor = new Color(0.1f, 0.1f, 0.1f);
        host.Step();

        Assert.Equal(sun, SceneLighting.Current.MainLight);
        // The colour is multiplied by the intensity: (1, 0.5, 0) times 2 gives (2, 1, 0), and
        // alpha stays 1.
        Assert.Equal(new Vector4(2, 1, 0, 1), Lit(material, SceneLighting.MainLightColorProperty));
        var towardsSun = Published(SceneLighting.MainLightDirectionProperty);
        // The light points down, and the published direction runs from the surface towards the
        // light, hence straight up.
        Assert.True(Vector4.Distance(towardsSun, new Vector4(0, 1, 0, 0)) < 1e-5f, $"looking down, the sun is above: {towardsSun}");
        Assert.Equal(new Vector4(0.1f, 0.1f, 0.1f, 1), Published(SceneLighting.AmbientColorProperty));

        // The sun goes by its object being deactivated and the moon, further down, by its
        // component being disabled; either way the light must stop counting at the next step.
        sun.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(new Vector4(0, 0, 0.5f, 1), Lit(material, SceneLighting.MainLightColorProperty));
        moon.Enabled = false;
        host.Step();
        Assert.Equal(Vector4.Zero, Published(SceneLighting.MainLightColorProperty));
    }

    [Fact]
    public void A_colour_tween_moves_the_light_and_so_the_colour_the_lit_shader_gets()
    {
        var sun = NewLight("Sun", LightType.Directional, new Color(1, 0, 0), 1);
        sun.TweenColor(new Color(0, 0, 1), 1f).SetEase(Ease.Linear);

        // Two steps of 0.25 seconds are half of the one second tween, so red and blue stand at 0.5
        // each.
        host.Step(2);
        Assert.Equal(new Color(0.5f, 0, 0.5f), sun.Color);
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 1), Published(SceneLighting.MainLightColorProperty));
        // Brings the time to 1.25 seconds, past the end, where the colour must rest on its target
        // without overshooting.
        host.Step(3);
        Assert.Equal(new Vector4(0, 0, 1, 1), Published(SceneLighting.MainLightColorProperty));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_negative_or_non_finite_intensity_or_range_is_refused(float value)
    {
        var light = NewLight("Sun", LightType.Point, Color.White, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => light.Intensity = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => light.Range = value);
        // The refused values left nothing behind: the intensity is still the 1 given above and the
        // range its default of 10.
        Assert.Equal((1f, 10f), (light.Intensity, light.Range));
    }
}
