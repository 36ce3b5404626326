using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// The enabled volumes of one engine, blended per camera (<see cref="Evaluate(Camera)"/>) for the
/// pipeline's post passes, and into one <see cref="PostProcessCommand"/> at the end of the screen
/// overlay, after the cameras and the UI, when it changes anything.
/// </summary>
public sealed class PostProcessVolumes : IDrawWorkProvider
{
    private const int EveryLayer = ~0;

    private static readonly ConditionalWeakTable<FrameLoop, PostProcessVolumes> byEngine = [];

    private readonly List<Volume> volumes = [];

    private PostProcessVolumes(FrameLoop loop) => RenderingSystem.For(loop).AddProvider(this);

    public static PostProcessVolumes For(FrameLoop loop) => byEngine.GetValue(loop, static l => new PostProcessVolumes(l));

    /// <summary>What <paramref name="camera"/> sees: the volumes its volume layer mask holds, local ones when it is inside their box.</summary>
    public VolumeStack Evaluate(Camera camera)
    {
        var mask = camera.SceneObject.GetComponent<CameraPipelineData>()?.VolumeLayerMask ?? CameraPipelineData.DefaultVolumeLayerMask;
        return Evaluate(mask, camera.Transform.Position);
    }

    /// <summary>The overridden values of the active volumes that reach the mask (and the point, for local ones), lowest priority first, each blended in by its weight.</summary>
    public VolumeStack Evaluate(int layerMask, Vector3? position)
    {
        var stack = new VolumeStack();
        foreach (var volume in volumes.Where(v => v.IsActiveAndEnabled && v.Reaches(layerMask, position)).OrderBy(v => v.Priority))
            if (volume.ActiveProfile is { } profile) stack.Blend(profile, volume.Weight);
        return stack;
    }

    /// <summary>
    /// The pass over the finished picture, drawn after the UI so an overlay covers the whole screen:
    /// the global volumes of every layer, since the overlay is drawn by no one camera.
    /// </summary>
    public PostProcessCommand Evaluate()
    {
        var stack = Evaluate(EveryLayer, null);
        return new PostProcessCommand(stack.Get<ColorAdjustments>().PostExposure.Value, stack.Get<BlinkEye>().Progress.Value);
    }

    public void CollectBatches(Camera? camera, List<DrawBatch> batches)
    {
        if (camera is not null || Evaluate() is not { ChangesNothing: false } pass) return;
        // Under the console, which sorts at the very top.
        batches.Add(new DrawBatch(int.MaxValue - 1, 0, [pass]));
    }

    internal void Add(Volume volume)
    {
        if (!volumes.Contains(volume)) volumes.Add(volume);
    }

    internal void Remove(Volume volume) => volumes.Remove(volume);
}
