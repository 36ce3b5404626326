namespace Gantry.Quality;

/// <summary>The features a quality level switches to their cheap form; all false until a level is applied.</summary>
internal sealed class LowQualityFlags
{
    public bool LowCharacterPBR, LowPostProcess, LowTonemapping;
    public bool LowGlobalShaderLOD, LowVignette;
    public bool LowShadow, LowHDR, LowReflection, LowBlurImage, LowUnionTexture, LowBloom, LowFlare, LowSoftMask;
    public bool LowDof, LowAO;
    public bool LowAA, LowHeightFog;

    public void Set(int level)
    {
        LowCharacterPBR = LowPostProcess = LowTonemapping = level < 0;
        LowGlobalShaderLOD = LowVignette = level < 1;
        LowShadow = LowHDR = LowReflection = LowBlurImage = LowUnionTexture = LowBloom = LowFlare = LowSoftMask = level < 2;
        LowDof = LowAO = level < 3;
        LowAA = LowHeightFog = level < 4;
    }
}
