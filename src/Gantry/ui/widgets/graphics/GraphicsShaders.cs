using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Formats;
using Gantry.UI.Widgets.Bars;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// The game's shaders for the glitch, spectrum and story-background graphics, added to the engine's
/// built-in UI shaders so that materials find them by name. Without a screen texture of the UI from
/// the render pipeline, the glitches distort their own graphic's picture.
/// </summary>
[ShaderSet]
public static class GraphicsShaders
{
    public const string GlitchStripeName = "VurnShader/UI/Glitch/UIScreenGlitchStripe";
    public const string GlitchWaveName = "VurnShader/UI/Glitch/UIScreenGlitchWave";
    public const string AudioSpectrumName = "VurnShader/UI/AudioSpectrum";
    public const string StoryBackgroundName = "VurnShader/Story/AvgShiftBackground";

    private static readonly Lazy<Shader> glitchStripe = new(() => BuiltinShaders.AddUIShader(GlitchStripeName,
        [BarShaders.Float(GlitchStripe.IntensityProperty, 0.01f), new(GlitchStripe.NoiseProperty, ShaderPropertyType.Texture),
            new(GlitchStripe.AdjustColorProperty, ShaderPropertyType.Color, new Vector4(0.1f, 0.1f, 0.1f, 1)), BarShaders.Float(GlitchStripe.AdjustIntensityProperty, 2)],
        FrameworkShaderSource.Read("glitch-stripe.frag"), []));

    private static readonly Lazy<Shader> glitchWave = new(() => BuiltinShaders.AddUIShader(GlitchWaveName,
        [Vector(GlitchWave.ResolutionProperty), Vector(GlitchWave.ParamsProperty), Vector(GlitchWave.Params2Property)],
        FrameworkShaderSource.Read("glitch-wave.frag"), []));

    private static readonly Lazy<Shader> audioSpectrum = new(() => BuiltinShaders.AddUIShader(AudioSpectrumName,
        [Vector(UIAudioSpectrum.SpectrumParamsProperty), new(UIAudioSpectrum.AmpsProperty, ShaderPropertyType.FloatArray),
            new(UIAudioSpectrum.HeadColorProperty, ShaderPropertyType.Color, Vector4.One)],
        FrameworkShaderSource.Read("audio-spectrum.frag"), []));

    private static readonly Lazy<Shader> storyBackground = new(() => BuiltinShaders.AddUIShader(StoryBackgroundName,
        [BarShaders.Float(AvgShfitBg.LeftUProperty, 0.5f), BarShaders.Float(AvgShfitBg.RightUProperty, 0.5f)],
        FrameworkShaderSource.Read("story-background.frag"), []));

    public static Shader Stripe => glitchStripe.Value;

    public static Shader Wave => glitchWave.Value;

    public static Shader Spectrum => audioSpectrum.Value;

    /// <summary>The story background: a slanted window of its picture between "_LeftU" and "_RightU".</summary>
    public static Shader StoryBackground => storyBackground.Value;

    /// <summary>Makes the shaders findable by name; start-up does it before anything loads.</summary>
    public static void Register() => _ = (Stripe, Wave, Spectrum, StoryBackground);

    private static ShaderProperty Vector(string name) => new(name, ShaderPropertyType.Vector);
}
