using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Formats;

namespace Gantry.Effect.Materials;

/// <summary>The UI glitch shader of <see cref="GlitchUI"/>: its name and the properties its curve sets animate.</summary>
[ShaderSet]
public static class GlitchShader
{
    public const string Name = "VurnShader/UI/Glitch/Glitch1";
    public const string Blend = "_Blend";
    public const string Frequency = "_Frequency";
    public const string Interference = "_Interference";
    public const string Noise = "_Noise";
    public const string ScanLine = "_ScanLine";
    public const string Colored = "_Colored";
    public const string ScanLineInvWidth = "_ScanLineInvWidth";

    private static readonly Lazy<Shader> shader = new(() => BuiltinShaders.AddUIShader(Name,
        [Float(Blend, 1), Float(Frequency, 1), Float(Interference, 0), Float(Noise, 0), Float(ScanLine, 0), Float(Colored, 0), Float(ScanLineInvWidth, 40)],
        FrameworkShaderSource.Read("glitch1.frag"), []));

    public static Shader Shader => shader.Value;

    /// <summary>Makes the shader findable by name; start-up does it before anything loads.</summary>
    public static void Register() => _ = Shader;

    private static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));
}
