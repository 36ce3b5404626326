using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// The lighting of one engine: its enabled lights and the ambient colour. Before each frame is
/// drawn it hands the lit shader the main light (the brightest enabled directional light; the
/// first enabled wins a tie) and the ambient colour as shader globals; without a directional
/// light only the ambient colour lights the scene.
/// </summary>
public sealed class SceneLighting
{
    public const string MainLightDirectionProperty = "_MainLightDirection";
    public const string MainLightColorProperty = "_MainLightColor";
    public const string AmbientColorProperty = "_AmbientColor";
    /// <summary>The ambient light as 27 spherical-harmonics coefficients; a renderer on custom-provided probes may bring its own in its property block.</summary>
    public const string AmbientProbeProperty = "_AmbientSH";
    public const string FogColorProperty = "_FogColor";
    /// <summary>x the fog mode (0 without fog), y the start distance, z the end distance, w the density.</summary>
    public const string FogParamsProperty = "_FogParams";

    private static readonly ConditionalWeakTable<FrameLoop, SceneLighting> Systems = [];

    private readonly List<Light> lights = [];
    private Published? published;

    private SceneLighting(FrameLoop loop) => loop.AddPhaseHandler(FramePhase.PreRender, Publish);

    public static SceneLighting Current => For(FrameLoop.RequireCurrent());

    public static SceneLighting For(FrameLoop loop) => Systems.GetValue(loop, static l => new SceneLighting(l));

    /// <summary>The engine's lighting when something made it, without making it.</summary>
    internal static SceneLighting? Find(FrameLoop loop) => Systems.TryGetValue(loop, out var lighting) ? lighting : null;

    public Color AmbientColor { get; set; } = new(BuiltinShaders.DefaultAmbientColor.X, BuiltinShaders.DefaultAmbientColor.Y, BuiltinShaders.DefaultAmbientColor.Z);

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Flat;

    public Color AmbientSkyColor { get; set; } = new(0.212f, 0.227f, 0.259f);

    public Color AmbientEquatorColor { get; set; } = new(0.114f, 0.125f, 0.133f);

    public Color AmbientGroundColor { get; set; } = new(0.047f, 0.043f, 0.035f);

    /// <summary>The ambient light as the lit shader reads it: the flat colour or the three-colour gradient, projected.</summary>
    public SphericalHarmonicsL2 AmbientProbe => AmbientMode == AmbientMode.Trilight
        ? SphericalHarmonicsL2.FromGradient(AmbientSkyColor, AmbientEquatorColor, AmbientGroundColor)
        : SphericalHarmonicsL2.FromColor(AmbientColor);

    /// <summary>The sky material the scene names; kept for the pipeline, which draws no skybox yet.</summary>
    public Material? Skybox { get; set; }

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    public Light? MainLight
    {
        get
        {
            Light? main = null;
            foreach (var light in lights)
            {
                if (light.Type == LightType.Directional && (main is null || light.Intensity > main.Intensity)) main = light;
            }
            return main;
        }
    }

    /// <summary>Sets the lit shader's globals from the lights as they are now; unchanged values are not set again.</summary>
    public void Publish()
    {
        var main = MainLight;
        // The shader wants the way towards the light, against the way it shines.
        var direction = main is null ? new Vector4(0, 0, -1, 0) : new Vector4(-main.Transform.Forward, 0);
        var fog = Fog ? new Vector4((int)FogMode, FogStartDistance, FogEndDistance, FogDensity) : Vector4.Zero;
        var values = new Published(direction, main?.Radiance ?? new Color(0, 0, 0, 0), AmbientColor, AmbientProbe, FogColor, fog);
        if (published == values) return;
        published = values;
        ShaderGlobals.SetVector(MainLightDirectionProperty, values.Direction);
        ShaderGlobals.SetColor(MainLightColorProperty, values.Light);
        ShaderGlobals.SetColor(AmbientColorProperty, values.Ambient);
        ShaderGlobals.SetFloatArray(AmbientProbeProperty, values.Probe.Coefficients);
        ShaderGlobals.SetFloat(RendererLighting.AmbientFromProbeProperty, 1f);
        ShaderGlobals.SetColor(FogColorProperty, values.FogColor);
        ShaderGlobals.SetVector(FogParamsProperty, values.Fog);
    }

    private readonly record struct Published(Vector4 Direction, Color Light, Color Ambient, SphericalHarmonicsL2 Probe, Color FogColor, Vector4 Fog);

    internal void Join(Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void Leave(Light light) => lights.Remove(light);
}
