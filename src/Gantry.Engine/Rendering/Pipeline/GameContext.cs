using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// Switches the game sets on the pipeline for the whole run of an engine: the camera before the UI,
/// the shadow level, and whether post effects and water inputs may be used at all.
/// </summary>
public static class GameContext
{
    private static readonly PerEngine<State> state = new(static () => new State());

    public static Camera? CameraBeforeUI
    {
        get => state.Current.CameraBeforeUI;
        set => state.Current.CameraBeforeUI = value;
    }

    public static ShadowLevel RenderShadowLevel
    {
        get => state.Current.RenderShadowLevel;
        set => state.Current.RenderShadowLevel = Enum.IsDefined(value) ? value : ShadowLevel.Pcss;
    }

    public static bool ShadowsOn => RenderShadowLevel != ShadowLevel.Off;

    public static bool AllowBloom { get => state.Current.AllowBloom; set => state.Current.AllowBloom = value; }

    public static bool AllowDof { get => state.Current.AllowDof; set => state.Current.AllowDof = value; }

    public static bool AllowVolumeFog { get => state.Current.AllowVolumeFog; set => state.Current.AllowVolumeFog = value; }

    public static bool AllowMotionBlur { get => state.Current.AllowMotionBlur; set => state.Current.AllowMotionBlur = value; }

    public static bool AllowChromaticAberration { get => state.Current.AllowChromaticAberration; set => state.Current.AllowChromaticAberration = value; }

    public static bool AllowWaterColor { get => state.Current.AllowWaterColor; set => state.Current.AllowWaterColor = value; }

    public static bool AllowWaterDepth { get => state.Current.AllowWaterDepth; set => state.Current.AllowWaterDepth = value; }

    /// <summary>Whether depth of field is on in the volumes; extra-target controllers that depend on it follow it.</summary>
    public static bool DepthOfFieldEnabled { get => state.Current.DepthOfFieldEnabled; set => state.Current.DepthOfFieldEnabled = value; }

    private sealed class State
    {
        public Camera? CameraBeforeUI;
        public ShadowLevel RenderShadowLevel = ShadowLevel.Pcss;
        public bool AllowBloom = true;
        public bool AllowDof = true;
        public bool AllowVolumeFog = true;
        public bool AllowMotionBlur = true;
        public bool AllowChromaticAberration = true;
        public bool AllowWaterColor = true;
        public bool AllowWaterDepth = true;
        public bool DepthOfFieldEnabled;
    }
}
