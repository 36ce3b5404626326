namespace Gantry.Engine.App;

public enum ShadowMode
{
    Disabled,
    HardOnly,
    All,
}

public enum AnisotropicFiltering
{
    Disabled = 0,
    Enabled = 1,
    ForceEnabled = 2,
}

/// <summary>
/// The graphics quality state. It is plain state: the renderer reads it where it can apply it, and
/// what each level means is the project's business, not this object's.
/// </summary>
public sealed class QualitySettings
{
    private int level = 3;
    private int vSyncCount = 1;
    private int asyncUploadTimeSlice = 2;
    private int asyncUploadBufferSize = 16;
    private int textureMipmapLimit;

    public static readonly IReadOnlyList<string> LevelNames = ["Low", "Fast", "Mid", "High", "Artist", "Awesome"];

    /// <summary>The quality level index, kept within the level table.</summary>
    public int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, LevelNames.Count - 1);
    }

    public float ShadowDistance { get; set; } = 50f;

    public float ShadowNearPlaneOffset { get; set; } = 3f;

    /// <summary>Shadow map size in texels.</summary>
    public int ShadowResolution { get; set; } = 2048;

    public ShadowMode Shadows { get; set; } = ShadowMode.All;

    /// <summary>0 (no wait) to 4 vertical blanks per frame.</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set => vSyncCount = Math.Clamp(value, 0, 4);
    }

    public AnisotropicFiltering AnisotropicFiltering { get; set; } = AnisotropicFiltering.Enabled;

    /// <summary>Milliseconds per frame for uploading textures and meshes, 1 to 33.</summary>
    public int AsyncUploadTimeSlice
    {
        get => asyncUploadTimeSlice;
        set => asyncUploadTimeSlice = Math.Clamp(value, 1, 33);
    }

    /// <summary>Size of the upload ring buffer in megabytes, 2 to 512.</summary>
    public int AsyncUploadBufferSize
    {
        get => asyncUploadBufferSize;
        set => asyncUploadBufferSize = Math.Clamp(value, 2, 512);
    }

    /// <summary>How many mip levels textures drop: 0 full resolution, each step halves; never below 0.</summary>
    public int GlobalTextureMipmapLimit
    {
        get => textureMipmapLimit;
        set => textureMipmapLimit = Math.Max(0, value);
    }

    /// <summary>Shaders above this level of detail are not used (150 and 300 are the values in play).</summary>
    public int GlobalMaximumShaderLod { get; set; } = int.MaxValue;
}
