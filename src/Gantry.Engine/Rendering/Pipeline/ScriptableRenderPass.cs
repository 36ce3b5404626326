namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// One step a feature adds to a camera's work. For each camera it is enqueued on, the renderer
/// calls, in order: <see cref="OnCameraSetup"/>, <see cref="Configure"/> and <see cref="Execute"/>
/// at its event, <see cref="OnCameraCleanup"/> when the camera is done and
/// <see cref="OnFinishCameraStackRendering"/> when the camera's stack is.
/// </summary>
public abstract class ScriptableRenderPass
{
    private int renderPassEvent = Pipeline.RenderPassEvent.AfterRenderingSkybox;

    /// <summary>When the pass runs; kept within the events' range.</summary>
    public int RenderPassEvent
    {
        get => renderPassEvent;
        set => renderPassEvent = Pipeline.RenderPassEvent.Clamp(value);
    }

    /// <summary>What the pass asks the renderer to make before it runs.</summary>
    public PassInput Input { get; private set; }

    /// <summary>The target the pass draws into, set in <see cref="Configure"/>; the camera's own by default.</summary>
    public RenderTargetIdentifier ColorTarget { get; private set; } = RenderTargetIdentifier.CameraTarget;

    public virtual string Name => GetType().Name;

    public void ConfigureInput(PassInput input) => Input = input;

    /// <summary>Makes <paramref name="target"/> the active target when the pass executes.</summary>
    public void ConfigureTarget(RenderTargetIdentifier target) => ColorTarget = target;

    public virtual void OnCameraSetup(CommandList commands, RenderingData renderingData)
    {
    }

    /// <summary>Called right before <see cref="Execute"/> with the shape of the camera's colour target.</summary>
    public virtual void Configure(CommandList commands, TextureDescriptor cameraTextureDescriptor)
    {
    }

    public abstract void Execute(RenderContext context, RenderingData renderingData);

    public virtual void OnCameraCleanup(CommandList commands)
    {
    }

    public virtual void OnFinishCameraStackRendering(CommandList commands)
    {
    }

    internal void ResetTarget() => ColorTarget = RenderTargetIdentifier.CameraTarget;
}
