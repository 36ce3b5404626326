/*
 * Reads the running engine's low-quality flags afresh on each access; LowQualityFlags.Set rewrites
 * them together from the level, so they change only as a group.
 */
namespace Gantry.Quality;

public static partial class GameQualitySettings
{
    public static bool LowCharacterPBR => State.Flags.LowCharacterPBR;
    public static bool LowPostProcess => State.Flags.LowPostProcess;
    public static bool LowTonemapping => State.Flags.LowTonemapping;
    /// <summary>
    /// True below level 1; ChangeGameQualityLevel then caps the shader LOD at 150 instead of 300.
    /// </summary>
    public static bool LowGlobalShaderLOD => State.Flags.LowGlobalShaderLOD;
    public static bool LowVignette => State.Flags.LowVignette;
    /// <summary>
    /// True below level 2; RealApplyQualityProfile then disables platform shadows.
    /// </summary>
    public static bool LowShadow => State.Flags.LowShadow;
    public static bool LowHDR => State.Flags.LowHDR;
    public static bool LowReflection => State.Flags.LowReflection;
    public static bool LowBlurImage => State.Flags.LowBlurImage;
    public static bool LowUnionTexture => State.Flags.LowUnionTexture;
    public static bool LowBloom => State.Flags.LowBloom;
    public static bool LowFlare => State.Flags.LowFlare;
    public static bool LowSoftMask => State.Flags.LowSoftMask;
    public static bool LowDof => State.Flags.LowDof;
    public static bool LowAO => State.Flags.LowAO;
    /// <summary>
    /// True below level 4, so even level 3 (QualityHigh) sets it.
    /// </summary>
    public static bool LowAA => State.Flags.LowAA;
    public static bool LowHeightFog => State.Flags.LowHeightFog;
}
