using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Bars;

/// <summary>
/// Shows progress through the shader of the image beside it: the image keeps its sprite and mesh and
/// the shader cuts it by "_Progress", so a bar or a ring fills without rebuilding geometry. Subclasses
/// name the shader and its keywords. The material is the image's own when it already uses that
/// shader, even when other images share it (they then all show the same progress); otherwise the
/// bar gives the image a new material of its shader.
/// </summary>
[LuaExport(MarkedOnly = true)]
public abstract class UIMaterialProgressBase : Behaviour
{
    public const string ProgressProperty = "_Progress";
    public const string UVRectProperty = "_UVRect";
    public const string SymmetryKeyword = "IS_SYMMETRY";

    private static readonly int ProgressID = ShaderPropertyIds.Of(ProgressProperty);
    private static readonly int UVRectId = ShaderPropertyIds.Of(UVRectProperty);
    private static readonly Vector4 defaultUV = new(0, 0, 1, 1);

    private Image? relativeImage;
    private Tweener<float>? durTweener;

    /// <summary>The progress last applied; written from Lua it only stores the number.</summary>
    [Stored("progress")]
    [LuaMember]
    public float Progress { get; set; } = 1f;

    /// <summary>Every write also marks the image's material dirty, so masks rebuild their copies with it.</summary>
    [Stored("needMaskable")]
    [LuaMember]
    public bool NeedMaskable { get; set; }

    /// <summary>A mirrored fill.</summary>
    [Stored("isSymmetry")]
    public bool IsSymmetry { get; set; }

    /// <summary>Stops a running timed fill, then shows <paramref name="progress"/> (clamped to 0..1).</summary>
    [LuaMember]
    public void SetProgress(float progress)
    {
        KillDuration();
        ApplyProgress(progress);
    }

    [LuaMember]
    public void SetProgressWithUVUpdate(float progress)
    {
        UpdateImageUV();
        SetProgress(progress);
    }

    [LuaMember]
    public float GetProgress() => Progress;

    /// <summary>Gives the shader the sprite's own rectangle in its texture (an atlas sprite's sub-rectangle), as position and size.</summary>
    [LuaMember]
    public void UpdateImageUV()
    {
        if (relativeImage is null) return;
        var uv = relativeImage.Sprite?.OuterUv ?? defaultUV;
        Write(UVRectId, new Vector4(uv.X, uv.Y, uv.Z - uv.X, uv.W - uv.Y));
    }

    /// <summary>
    /// Fills from <paramref name="startValue"/> (a negative one: from the current progress) to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds with the tween ease of that
    /// number (1 linear; an unknown number takes the default ease).
    /// </summary>
    [LuaMember]
    public void SetProgressDuration(float startValue, float endValue, float duration, int ease)
    {
        KillDuration();
        var start = startValue < 0 ? Progress : startValue;
        var shown = start;
        durTweener = Tweens.Make(() => shown, value => ApplyProgress(shown = value), endValue, duration, TweenValueKinds.Float, this)
            .SetEase(ease);
    }

    [LuaMember]
    public void StartZeroToOne(float duration) => SetProgressDuration(0, 1, duration, (int)Ease.Linear);

    [LuaMember]
    public void StartOneToZero(float duration) => SetProgressDuration(1, 0, duration, (int)Ease.Linear);

    [LuaMember]
    public void SetSymmetry(int flag)
    {
        IsSymmetry = flag > 0;
        UpdateProgressType();
    }

    /// <summary>The shader this kind of bar draws with.</summary>
    protected abstract Shader GetProgressShader();

    /// <summary>Switches the keywords on the image's material itself (not a mask's copy).</summary>
    protected virtual void UpdateProgressType()
    {
        if (relativeImage?.Material is { } material) SetKeyword(material, SymmetryKeyword, IsSymmetry);
    }

    protected static void SetKeyword(Material material, string keyword, bool on)
    {
        if (on) material.EnableKeyword(keyword);
        else material.DisableKeyword(keyword);
    }

    protected Image? RelativeImage => relativeImage;

    protected override void Awake()
    {
        if (relativeImage is not null || GetComponent<Image>() is not { } image) return;
        relativeImage = image;
        var shader = GetProgressShader();
        if (image.Material?.Shader != shader) image.Material = new Material(shader, shader.Name);
        SetProgress(Progress);
        UpdateImageUV();
        UpdateProgressType();
    }

    protected override void OnDisable() => KillDuration();

    private void KillDuration()
    {
        durTweener?.Kill();
        durTweener = null;
    }

    // Scripts pass anything; the shader reads 0..1, and a step past the end shows the end.
    private void ApplyProgress(float progress)
    {
        Progress = ProgressValue.Clamp(progress);
        if (relativeImage is null) return;
        var material = relativeImage.RenderMaterial;
        if (material.GetFloat(ProgressID) == Progress && material.HasFloat(ProgressProperty)) return;
        material.SetFloat(ProgressID, Progress);
        if (NeedMaskable) relativeImage.SetMaterialDirty();
    }

    private void Write(int id, Vector4 value)
    {
        relativeImage!.RenderMaterial.SetVector(id, value);
        if (NeedMaskable) relativeImage.SetMaterialDirty();
    }
}
