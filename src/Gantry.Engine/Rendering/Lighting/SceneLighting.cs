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


    private static readonly ConditionalWeakTable<FrameLoop, SceneLighting> Systems = [];

    private readonly List<Light> lights = [];
    private (Vector4 Direction, Color Light, Color Ambient)? published;

    private SceneLighting(FrameLoop loop) => loop.AddPhaseHandler(FramePhase.PreRender, Publish);

    public static SceneLighting Current => For(FrameLoop.RequireCurrent());

    public static SceneLighting For(FrameLoop loop) => Systems.GetValue(loop, static l => new SceneLighting(l));

    public Color AmbientColor { get; set; } = new(BuiltinShaders.DefaultAmbientColor.X, BuiltinShaders.DefaultAmbientColor.Y, BuiltinShaders.DefaultAmbientColor.Z);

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
        var values = (direction, main?.Radiance ?? new Color(0, 0, 0, 0), AmbientColor);
        if (published == values) return;
        published = values;
        ShaderGlobals.SetVector(MainLightDirectionProperty, values.direction);
        ShaderGlobals.SetColor(MainLightColorProperty, values.Item2);
        ShaderGlobals.SetColor(AmbientColorProperty, values.AmbientColor);
    }

    internal void Join(Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void Leave(Light light) => lights.Remove(light);
}
