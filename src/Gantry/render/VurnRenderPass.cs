using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

/// <summary>
/// A pass of the family: it adopts a setting (source, target and aliases, event), resolves the
/// camera-target kinds when added and the current-target kinds when configured, takes its named
/// target at the camera's size divided by the downscale and binds the aliases to it.
/// </summary>
public abstract class VurnRenderPass<T> : ScriptableRenderPass where T : VurnRenderPassSetting
{
    protected RenderTargetIdentifier _source = RenderTargetIdentifier.CameraTarget;
    protected RenderTargetIdentifier _target = RenderTargetIdentifier.CameraTarget;
    protected TextureDescriptor _targetDesc;
    protected FilterMode _filterMode = FilterMode.Point;
    protected int[]? _otherNamesID;
    protected ScriptableRenderer? _currentRenderer;
    private ScriptableRenderer? addedBy;

    public T? currentSetting { get; protected set; }

    public RenderTargetIdentifier source => _source;

    public RenderTargetIdentifier target => _target;

    public TextureDescriptor targetDescriptor => _targetDesc;

    public IReadOnlyList<int> otherNamesID => _otherNamesID ?? [];

    /// <summary>Resolves the kinds that name the camera's colour target.</summary>
    public void Setup(ScriptableRenderer renderer, RenderingData renderingData)
    {
        addedBy = renderer;
        if (currentSetting is not { } setting) return;
        if (setting.passSourceType == UnionTextureConst.RenderTargetType.CameraColorTarget) _source = renderer.CameraColorTarget;
        if (setting.passTargetType == UnionTextureConst.RenderTargetType.CameraColorTarget) _target = renderer.CameraColorTarget;
    }

    public virtual void ApplySetting(T setting)
    {
        if (setting.passSourceType == UnionTextureConst.RenderTargetType.Name) InitRenderTargetHandler(ref _source, setting.source);
        if (setting.passTargetType == UnionTextureConst.RenderTargetType.Name) SetTargetName(setting.targets);
        RenderPassEvent = setting.passEvent;
        currentSetting = setting;
        setting.isDirty = false;
    }

    /// <summary>Points the target at the first name (the empty name for none) and keeps the ids of the other names as aliases.</summary>
    public void SetTargetName(string[] names)
    {
        var main = names.Length > 0 ? names[0] : "";
        InitRenderTargetHandler(ref _target, main);
        _otherNamesID = names.Length > 1 ? [.. names.Where(name => name != main).Select(ShaderPropertyIds.Of)] : null;
    }

    public static void InitRenderTargetHandler(ref RenderTargetIdentifier handle, string name) => handle = RenderTargetIdentifier.Named(name ?? "");

    /// <summary>0 for no request, else the pipeline's input flags.</summary>
    public virtual PassInput PassInput() => Engine.Rendering.Pipeline.PassInput.None;

    public override void OnCameraSetup(CommandList commands, RenderingData renderingData) => _currentRenderer = addedBy;

    public override void Configure(CommandList commands, TextureDescriptor cameraTextureDescriptor)
    {
        ConfigureTextureDesc(ref cameraTextureDescriptor);
        OnBeforeConfigureTarget(commands);
        ConfigureTarget(commands);
        OnAfterConfigureTarget(commands);
    }

    public override void OnFinishCameraStackRendering(CommandList commands) => _currentRenderer = null;

    public virtual void ConfigureTextureDesc(ref TextureDescriptor descriptor)
    {
        _targetDesc = descriptor.Downscaled(currentSetting?.downscale ?? 1);
        descriptor = _targetDesc;
    }

    public virtual void OnBeforeConfigureTarget(CommandList commands)
    {
        if (currentSetting is not { } setting || _currentRenderer is null) return;
        if (setting.passSourceType == UnionTextureConst.RenderTargetType.CurrentActive) _source = _currentRenderer.CurrentColorTarget;
        if (setting.passTargetType == UnionTextureConst.RenderTargetType.CurrentActive) _target = _currentRenderer.CurrentColorTarget;
    }

    public virtual void ConfigureTarget(CommandList commands)
    {
        if (_target.IsNamed)
        {
            commands.GetTemporaryRT(_target.NameId, _targetDesc, _filterMode);
            foreach (var alias in otherNamesID) commands.SetGlobalTexture(alias, _target);
            // The main name is what shaders read too.
            if (ShaderPropertyIds.NameOf(_target.NameId) is { Length: > 0 }) commands.SetGlobalTexture(_target.NameId, _target);
        }
        ConfigureTarget(_target);
    }

    public virtual void OnAfterConfigureTarget(CommandList commands)
    {
    }
}
