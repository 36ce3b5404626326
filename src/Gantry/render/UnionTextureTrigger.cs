using System.Collections;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Runtime;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Render;

/// <summary>
/// Asks, while enabled, for one kind of shared screen texture on one or more cameras: it registers
/// its setting with the screen-texture registry under its own scene object, and gives it up when
/// disabled (after its fade-out, on the runner, for the kinds that fade) or destroyed.
/// </summary>
[LuaExport]
public abstract class UnionTextureTrigger : Behaviour
{
    private static readonly UnionTextureConst.TextureType[] allKinds = Enum.GetValues<UnionTextureConst.TextureType>();

    /// <summary>The divisor of the texture's size.</summary>
    [Stored] public float Downscale = 2;
    [Stored] public UnionTextureConst.RenderTargetType userSource;
    [Stored] public UnionTextureConst.RenderTargetType userTarget;

    /// <summary>x the fade-in seconds, y the fade-out seconds.</summary>
    [Stored] public Vector2 fadeDuration;
    [Stored] public UnionTextureConst.TextureType currTextureType = UnionTextureConst.TextureType.Opaque;

    protected readonly List<EngineCamera?> _cameras = new(4);
    protected bool _registered;
    protected Routine? _coUnregister;

    // The kind registered with, so a kind changed meanwhile does not leave the registration behind.
    private UnionTextureConst.TextureType registeredKind;

    public virtual UnionTextureConst.RenderTargetType fixedSource => UnionTextureConst.RenderTargetType.CameraColorTarget;

    public virtual UnionTextureConst.RenderTargetType fixedTarget => UnionTextureConst.RenderTargetType.Name;

    public virtual bool supportFade => false;

    public bool hasFixedSource => fixedSource != UnionTextureConst.RenderTargetType.UnDefined;

    public bool hasFixedTarget => fixedTarget != UnionTextureConst.RenderTargetType.UnDefined;

    public UnionTextureConst.RenderTargetType sourceType => hasFixedSource ? fixedSource : userSource;

    public UnionTextureConst.RenderTargetType targetType => hasFixedTarget ? fixedTarget : userTarget;

    /// <summary>Whether the trigger's setting is registered now (a fade-out keeps it until it ends).</summary>
    public bool IsRegistered => _registered;

    /// <summary>The kinds this class offers; another kind is corrected to the first.</summary>
    [LuaHide]
    public virtual IReadOnlyList<UnionTextureConst.TextureType> _textureTypeDropdown => allKinds;

    /// <summary>The setting the trigger registers.</summary>
    public abstract VurnRenderPassSetting GetSetting();

    /// <summary>Puts the trigger's values into its setting; each change marks it dirty.</summary>
    public virtual void UpdateSetting()
    {
        var setting = GetSetting();
        setting.downscale = Downscale;
        setting.passSourceType = sourceType;
        setting.passTargetType = targetType;
        setting.targets = UnionTextureConst.textureNameDict[currTextureType];
        if (UnionTextureConst.passEventDict.TryGetValue(currTextureType, out var passEvent)) setting.passEvent = passEvent;
    }

    /// <summary>Refreshes the setting and registers it for the own scene object and kind on that camera.</summary>
    public void RegisterTexture(EngineCamera? camera)
    {
        UpdateSetting();
        UnionTextureManager.Instance.RegisterTexture(SceneObject, currTextureType, camera, GetSetting());
    }

    public void UnregisterTexture(EngineCamera? camera) => UnionTextureManager.Instance.UnregisterTexture(SceneObject, currTextureType, camera);

    protected virtual void Init()
    {
    }

    protected virtual void OnFadeIn(float duration)
    {
    }

    protected virtual void OnFadeOut(float duration)
    {
    }

    protected virtual bool ShouldResgister() => true;

    /// <summary>Fills <paramref name="cameras"/> with the cameras to register on; a missing one may be added as null and is skipped.</summary>
    protected abstract void GetSourceCameras(List<EngineCamera?> cameras);

    protected virtual void DoRegister()
    {
        _cameras.Clear();
        GetSourceCameras(_cameras);
        registeredKind = currTextureType;
        foreach (var camera in _cameras)
        {
            if (camera is not null && IsAlive(camera)) RegisterTexture(camera);
        }
        _registered = true;
    }

    protected virtual void DoUnregister()
    {
        foreach (var camera in _cameras)
        {
            if (camera is not null && IsAlive(camera)) UnionTextureManager.Instance.UnregisterTexture(SceneObject, registeredKind, camera);
        }
        _registered = false;
    }

    protected override void Awake()
    {
        Init();
        if (!_textureTypeDropdown.Contains(currTextureType)) currTextureType = _textureTypeDropdown[0];
    }

    protected override void OnEnable()
    {
        if (!ShouldResgister()) return;
        if (StopPendingUnregister()) DoUnregister();
        DoRegister();
        if (supportFade) OnFadeIn(fadeDuration.X);
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        if (!supportFade || CoreRunner.isQuitApplication)
        {
            DoUnregister();
            return;
        }
        OnFadeOut(fadeDuration.Y);
        StopPendingUnregister();
        // On the runner, so the fade-out outlives this object being disabled.
        _coUnregister = CoreRunner.GetRunner()?.StartRoutine(UnregisterAfterFade(fadeDuration.Y));
        if (_coUnregister is null) DoUnregister();
    }

    protected override void OnDestroy()
    {
        if (StopPendingUnregister()) DoUnregister();
    }

    private IEnumerator UnregisterAfterFade(float seconds)
    {
        if (seconds > 0) yield return new WaitSeconds(seconds);
        _coUnregister = null;
        DoUnregister();
    }

    private bool StopPendingUnregister()
    {
        if (_coUnregister is not { IsRunning: true } pending) return false;
        pending.Stop();
        _coUnregister = null;
        return true;
    }
}
