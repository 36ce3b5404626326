using Gantry.Cameras;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Lua;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Render;

/// <summary>
/// Asks for a blurred (or plain) copy of the main camera's, or the UI camera's, picture, fading the
/// blur in when enabled and out when disabled. One blend progress is shared by every blur trigger,
/// so a new fade goes on from wherever the last step of any of them left it.
/// </summary>
[LuaExport]
[StoredType("UnionTextureTriggerBlur")]
public class UnionTextureTriggerBlur : UnionTextureTrigger
{
    private static readonly Runtime.EngineSlot<float> blendProgress = new(() => 0f);

    [Stored] public int iteration = 2;

    /// <summary>Write the blur back into the camera's current colour target instead of a named texture.</summary>
    [Stored] public bool isScreenTarget;
    [Stored] public Color tintColor = Color.White;
    [Stored] public float intensity = 1;

    protected readonly VurnBlurSetting _blurSetting = new();

    // A copy kind is served by the copy member, which takes copy settings only.
    private readonly VurnBlitSetting _copySetting = new();
    private Tween? _tintColorTween;
    private Action? _tweenCallback;

    /// <summary>The blend progress every blur trigger shares (0 no blur, 1 the full blur).</summary>
    public static float _curBlendProgress
    {
        get => blendProgress.Value;
        set => blendProgress.Value = value;
    }

    public override bool supportFade => true;

    public override UnionTextureConst.RenderTargetType fixedTarget =>
        isScreenTarget ? UnionTextureConst.RenderTargetType.CurrentActive : UnionTextureConst.RenderTargetType.Name;

    /// <summary>Whether the trigger registers on the UI camera rather than the main one.</summary>
    public virtual bool _uiCamera => false;

    public static bool IsBlurTextureType(UnionTextureConst.TextureType textureType) =>
        textureType is UnionTextureConst.TextureType.OpaqueBlur or UnionTextureConst.TextureType.UIBlur;

    public override VurnRenderPassSetting GetSetting() => IsCopyKind ? _copySetting : _blurSetting;

    public override void UpdateSetting()
    {
        base.UpdateSetting();
        _blurSetting.SetIntensityAndIteration(iteration, intensity, 1);
    }

    /// <summary>Moves the shared progress to <paramref name="progress"/> in <paramref name="duration"/> seconds, replacing this trigger's running fade.</summary>
    public void StartBlendTween(float progress, float duration, Action? completeCallback)
    {
        StopBlendTween(false);
        _tweenCallback = completeCallback;
        _tintColorTween = Tweens.To(() => _curBlendProgress, ApplyBlend, progress, Math.Max(0, duration)).WithComplete(() =>
        {
            var callback = _tweenCallback;
            _tintColorTween = null;
            _tweenCallback = null;
            callback?.Invoke();
        });
        _tintColorTween.Play();
    }

    /// <summary>Stops this trigger's running fade; with <paramref name="complete"/> its completion callback is called.</summary>
    public void StopBlendTween(bool complete)
    {
        if (_tintColorTween is not { IsActive: true, IsPlaying: true } tween) return;
        var callback = complete ? _tweenCallback : null;
        _tintColorTween = null;
        _tweenCallback = null;
        tween.Pause();
        tween.Kill();
        callback?.Invoke();
    }

    protected override void OnFadeIn(float duration) => StartBlendTween(1, duration, null);

    protected override void OnFadeOut(float duration) => StartBlendTween(0, duration, null);

    protected override void OnDestroy()
    {
        StopBlendTween(false);
        base.OnDestroy();
    }

    protected override void GetSourceCameras(List<EngineCamera?> cameras)
    {
        var manager = BaseCameraManager.Instance;
        cameras.Add(_uiCamera ? manager?.ui2DCamera : manager?.mainCamera);
    }

    private bool IsCopyKind => currTextureType is UnionTextureConst.TextureType.Opaque or UnionTextureConst.TextureType.UI;

    private void ApplyBlend(float x)
    {
        _curBlendProgress = x;
        var c = Math.Clamp(x, 0, 1);
        _blurSetting.tintColor = new Color(
            1 + (tintColor.R - 1) * c, 1 + (tintColor.G - 1) * c, 1 + (tintColor.B - 1) * c, 1 + (tintColor.A - 1) * c);
        _blurSetting.downscale = 1 + (Downscale - 1) * c;
        _blurSetting.SetIntensityAndIteration(iteration, intensity, x);
    }
}
