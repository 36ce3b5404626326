using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// Draws cameras with a list of features. Per camera and frame each active feature may enqueue
/// passes; they run sorted by event (equal events in enqueue order) inside the camera's work:
/// events up to <see cref="RenderPassEvent.BeforeRenderingTransparents"/> between the opaque and
/// the transparent work, the others after it. Transparent work on a layer outside
/// <see cref="TransparentLayerMask"/> is held back and drawn at
/// <see cref="RenderPassEvent.AfterRenderingTransparents"/>, after the passes before that event, so
/// those passes (a blur of what is drawn so far) leave it out. Temporary textures are given back
/// when the camera is done.
/// </summary>
public sealed class ScriptableRenderer
{
    private const string OpaqueTextureName = "_CameraOpaqueTexture";

    private static readonly int opaqueTextureId = Assets.Shaders.ShaderPropertyIds.Of(OpaqueTextureName);
    private static readonly Loop.PerEngine<bool[]> gammaBeforeUI = new(static () => [false]);

    private readonly List<ScriptableRendererFeature> features = [];
    private readonly List<ScriptableRenderPass> queue = [];
    private CameraWork? work;

    public ScriptableRenderer(string name = "") => Name = name;

    public string Name { get; }

    /// <summary>
    /// True when the project draws in linear colour, so the frame is turned to gamma before the UI
    /// camera draws; this project draws 8-bit gamma colour throughout, so it is off unless set.
    /// </summary>
    public static bool CovertToGammaBeforeUI
    {
        get => gammaBeforeUI.Current[0];
        set => gammaBeforeUI.Current[0] = value;
    }

    public IReadOnlyList<ScriptableRendererFeature> Features => features;

    /// <summary>Bit n set: transparent work on layer n is drawn with the transparents; the rest at <see cref="RenderPassEvent.AfterRenderingTransparents"/>. All layers by default.</summary>
    public int TransparentLayerMask { get; set; } = -1;

    /// <summary>The camera's own colour target.</summary>
    public RenderTargetIdentifier CameraColorTarget => RenderTargetIdentifier.CameraTarget;

    /// <summary>The colour target drawn into now, which earlier passes of this camera may have switched.</summary>
    public RenderTargetIdentifier CurrentColorTarget => work?.ActiveTarget ?? RenderTargetIdentifier.CameraTarget;

    public void AddFeature(ScriptableRendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (!features.Contains(feature)) features.Add(feature);
    }

    public void RemoveFeature(ScriptableRendererFeature feature)
    {
        if (features.Remove(feature)) feature.Release();
    }

    public void EnqueuePass(ScriptableRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        queue.Add(pass);
    }

    /// <summary>
    /// The camera's work: <paramref name="opaque"/>, the passes before transparents, <paramref name="transparent"/>,
    /// the passes after; appended to <paramref name="output"/>. Returns the passes that ran, for the end of the stack.
    /// </summary>
    internal IReadOnlyList<ScriptableRenderPass> Render(CameraWork cameraWork, RenderingData data, PassInput requested,
        IEnumerable<DrawCommand> opaque, IEnumerable<DrawCommand> transparent)
    {
        var passes = Prepare(data);
        work = cameraWork;
        try
        {
            var context = new RenderContext(cameraWork);
            if (data.CameraTargetDescriptor.IsEmpty) passes = [];
            foreach (var pass in passes) Record(context, commands => pass.OnCameraSetup(commands, data));
            cameraWork.Output.AddRange(opaque);
            var inputs = passes.Aggregate(requested, (all, pass) => all | pass.Input);
            if (inputs.HasFlag(PassInput.Color) && !data.CameraTargetDescriptor.IsEmpty) CopyOpaque(context, data);
            var before = passes.Where(pass => pass.RenderPassEvent <= RenderPassEvent.BeforeRenderingTransparents).ToList();
            var between = passes.Skip(before.Count).Where(pass => pass.RenderPassEvent < RenderPassEvent.AfterRenderingTransparents).ToList();
            var held = transparent.ToLookup(command => DrawCommandLayer.Of(command) is { } layer && (TransparentLayerMask & (1 << layer)) == 0);
            foreach (var pass in before) Run(context, pass, data);
            RestoreCameraTarget(cameraWork);
            cameraWork.Output.AddRange(held[false]);
            foreach (var pass in between) Run(context, pass, data);
            RestoreCameraTarget(cameraWork);
            cameraWork.Output.AddRange(held[true]);
            foreach (var pass in passes.Skip(before.Count + between.Count)) Run(context, pass, data);
            RestoreCameraTarget(cameraWork);
            foreach (var pass in passes) Record(context, pass.OnCameraCleanup);
            cameraWork.ReleaseAllTemporaries();
            return passes;
        }
        finally
        {
            work = null;
        }
    }

    /// <summary>Lets go of every feature (their <see cref="ScriptableRendererFeature.Dispose"/> runs).</summary>
    public void Dispose()
    {
        foreach (var feature in features) feature.Release();
    }

    private List<ScriptableRenderPass> Prepare(RenderingData data)
    {
        queue.Clear();
        foreach (var feature in features.ToList())
        {
            if (!feature.IsActive) continue;
            try
            {
                feature.EnsureCreated();
                feature.AddRenderPasses(this, data);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        // A stable sort: equal events keep their enqueue order.
        var sorted = queue.OrderBy(pass => pass.RenderPassEvent).ToList();
        queue.Clear();
        return sorted;
    }

    private void Run(RenderContext context, ScriptableRenderPass pass, RenderingData data)
    {
        var work = context.Work;
        var start = work.Output.Count;
        work.PassSkipped = false;
        work.Output.Add(new PipelinePassCommand(pass.Name, pass.RenderPassEvent));
        pass.ResetTarget();
        try
        {
            Record(context, commands => pass.Configure(commands, data.CameraTargetDescriptor));
            if (!pass.ColorTarget.IsCameraTarget || !work.ActiveTarget.IsCameraTarget) work.SetActiveTarget(pass.ColorTarget);
            if (!work.PassSkipped) pass.Execute(context, data);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            work.PassSkipped = true;
        }
        // A pass that could not make its textures (a window of no pixels) or failed draws nothing this frame.
        if (work.PassSkipped) work.Output.RemoveRange(start + 1, work.Output.Count - start - 1);
    }

    private void CopyOpaque(RenderContext context, RenderingData data) => Record(context, commands =>
    {
        commands.GetTemporaryRT(opaqueTextureId, data.CameraTargetDescriptor with { DepthBits = 0, MsaaSamples = 1 }, Assets.Textures.FilterMode.Bilinear);
        commands.Blit(RenderTargetIdentifier.CameraTarget, opaqueTextureId);
        commands.SetGlobalTexture(opaqueTextureId, opaqueTextureId);
    });

    private static void RestoreCameraTarget(CameraWork work)
    {
        if (!work.ActiveTarget.IsCameraTarget) work.SetActiveTarget(RenderTargetIdentifier.CameraTarget);
    }

    private static void Record(RenderContext context, Action<CommandList> record)
    {
        var commands = CommandList.Get();
        try
        {
            record(commands);
            context.ExecuteCommandList(commands);
        }
        finally
        {
            CommandList.Release(commands);
        }
    }
}
