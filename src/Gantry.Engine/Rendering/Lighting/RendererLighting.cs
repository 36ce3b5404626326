using System.Numerics;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// What the lit shader needs per renderer on top of the scene's globals: the extra lights that
/// reach it (at most <see cref="MaxExtraLights"/>, those whose light layers share a bit with the
/// renderer's rendering layers and whose culling mask has its object's layer, nearest first), the
/// main light put out when it is not on the renderer's layers, and the ambient probe of a renderer
/// on custom-provided probes.
/// </summary>
public static class RendererLighting
{
    public const int MaxExtraLights = 4;
    public const string ExtraLightCountProperty = "_ExtraLightCount";
    /// <summary>Four floats a light: (world position, 1), or (way towards the light, 0) for a directional one.</summary>
    public const string ExtraLightPositionsProperty = "_ExtraLightPositions";
    /// <summary>Four floats a light: colour times intensity.</summary>
    public const string ExtraLightColorsProperty = "_ExtraLightColors";
    /// <summary>Four floats a light, as <see cref="PunctualLightTerms"/> gives them.</summary>
    public const string ExtraLightAttenuationsProperty = "_ExtraLightAttenuations";
    public const string ExtraLightSpotDirectionsProperty = "_ExtraLightSpotDirections";
    /// <summary>1 when the shader takes its ambient light from "_AmbientSH" rather than the flat "_AmbientColor".</summary>
    public const string AmbientFromProbeProperty = "_AmbientFromProbe";

    /// <summary>The lights besides <paramref name="main"/> that light <paramref name="renderer"/>, nearest first, at most <see cref="MaxExtraLights"/>.</summary>
    public static List<Light> ExtraLightsFor(Renderer renderer, IReadOnlyList<Light> lights, Light? main)
    {
        var centre = renderer.Bounds.Center;
        var layer = renderer.SceneObject.Layer;
        return lights
            .Where(light => light != main && Reaches(light, renderer.RenderingLayerMask, layer))
            .OrderBy(light => light.Type == LightType.Directional ? 0 : Vector3.DistanceSquared(light.Transform.Position, centre))
            .Take(MaxExtraLights)
            .ToList();
    }

    /// <summary>Whether a light lights a renderer on <paramref name="renderingLayerMask"/> whose object is on <paramref name="objectLayer"/>.</summary>
    public static bool Reaches(Light light, uint renderingLayerMask, int objectLayer) =>
        light.Lights(renderingLayerMask) && (light.CullingMask & (1 << objectLayer)) != 0;

    /// <summary>Adds the renderer's lighting values to <paramref name="values"/> (which then win over the globals).</summary>
    public static void AddValues(Renderer renderer, SceneLighting? lighting, IDictionary<string, MaterialValue> values)
    {
        var main = lighting?.MainLight;
        if (main is not null && !Reaches(main, renderer.RenderingLayerMask, renderer.SceneObject.Layer))
            values[SceneLighting.MainLightColorProperty] = new MaterialValue(MaterialValueKind.Color, Vector4.Zero);
        var extra = ExtraLightsFor(renderer, lighting?.Lights ?? [], main);
        if (extra.Count > 0) Pack(extra, values);
        if (renderer.LightProbeUsage == LightProbeUsage.CustomProvided && values.ContainsKey(SceneLighting.AmbientProbeProperty))
            values[AmbientFromProbeProperty] = new MaterialValue(MaterialValueKind.Float, Vector4.UnitX);
        else values.Remove(SceneLighting.AmbientProbeProperty);
    }

    private static void Pack(List<Light> lights, IDictionary<string, MaterialValue> values)
    {
        var positions = new float[MaxExtraLights * 4];
        var colors = new float[MaxExtraLights * 4];
        var attenuations = new float[MaxExtraLights * 4];
        var spotDirections = new float[MaxExtraLights * 4];
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var forward = light.Transform.Forward;
            var position = light.Type == LightType.Directional ? new Vector4(-forward, 0) : new Vector4(light.Transform.Position, 1);
            var (attenuation, spot) = PunctualLightTerms.Of(light.Type, light.Range, forward, light.SpotAngle, light.InnerSpotAngle);
            var radiance = light.Radiance;
            Write(positions, i, position);
            Write(colors, i, new Vector4(radiance.R, radiance.G, radiance.B, 1));
            Write(attenuations, i, attenuation);
            Write(spotDirections, i, spot);
        }
        values[ExtraLightCountProperty] = new MaterialValue(MaterialValueKind.Float, new Vector4(lights.Count, 0, 0, 0));
        values[ExtraLightPositionsProperty] = Array(positions);
        values[ExtraLightColorsProperty] = Array(colors);
        values[ExtraLightAttenuationsProperty] = Array(attenuations);
        values[ExtraLightSpotDirectionsProperty] = Array(spotDirections);
    }

    private static void Write(float[] into, int index, Vector4 value) => value.CopyTo(into, index * 4);

    private static MaterialValue Array(float[] values) => new(MaterialValueKind.FloatArray, default, Array: values);
}
