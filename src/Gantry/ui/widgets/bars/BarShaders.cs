using System.Numerics;
using Gantry.Formats;
using Gantry.Engine.Assets.Shaders;

namespace Gantry.UI.Widgets.Bars;

/// <summary>
/// The game's shaders for bars and transitions, added to the engine's built-in UI shaders so that
/// materials in templates find them by name like any other.
/// </summary>
[ShaderSet]
public static class BarShaders
{
    public const string ProgressBarName = "VurnShader/UI/ProgressBar";
    public const string ProgressCircleName = "VurnShader/UI/ProgressCircle";
    public const string TransitionProgressName = "VurnShader/UI/TransitionProgress";
    public const string TransitionTimeName = "VurnShader/UI/TransitionTime";

    private static readonly ShaderProperty progress = new(UIMaterialProgressBase.ProgressProperty, ShaderPropertyType.Range, Vector4.UnitX);
    private static readonly ShaderProperty uvRect = new(UIMaterialProgressBase.UVRectProperty, ShaderPropertyType.Vector, new Vector4(0, 0, 1, 1));

    private static readonly Lazy<Shader> progressBar = new(() => BuiltinShaders.AddUIShader(ProgressBarName, [progress, uvRect],
        Source("progress-bar.frag"), [UIProgressBar.VerticalKeyword, UIProgressBar.ReverseKeyword, UIMaterialProgressBase.SymmetryKeyword]));

    private static readonly Lazy<Shader> progressCircle = new(() => BuiltinShaders.AddUIShader(ProgressCircleName, [progress, uvRect],
        Source("progress-circle.frag"), [UIMaterialProgressBase.SymmetryKeyword]));

    private static readonly Lazy<Shader> transitionProgress = new(() => BuiltinShaders.AddUIShader(TransitionProgressName,
        [progress with { Default = Vector4.Zero }], Source("transition-progress.frag"), []));

    private static readonly Lazy<Shader> transitionTime = new(() => BuiltinShaders.AddUIShader(TransitionTimeName,
        [Float("_BeginTime", 0), Float("_Speed", 1), Float("_Row", 1), Float("_Col", 1), Float("_Range", 0), Float("_OneMinusSplit", 1)],
        Source("transition-time.frag"), []));

    public static Shader ProgressBar => progressBar.Value;

    public static Shader ProgressCircle => progressCircle.Value;

    /// <summary>A wipe that uncovers its graphic from the left as "_Progress" goes from 0 to 1.</summary>
    public static Shader TransitionProgress => transitionProgress.Value;

    /// <summary>A grid of cells growing in column by column from "_BeginTime", on the frame's scene time; <see cref="UITransHelperTime"/> feeds it.</summary>
    public static Shader TransitionTime => transitionTime.Value;

    /// <summary>Makes the shaders findable by name; start-up does it before anything loads.</summary>
    public static void Register() => _ = (ProgressBar, ProgressCircle, TransitionProgress, TransitionTime);

    internal static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));

    private static string Source(string file) => FrameworkShaderSource.Read(file);
}
