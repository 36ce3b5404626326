using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// The enabled volumes of one engine, blended into one <see cref="PostProcessCommand"/> at the end
/// of the screen overlay, after the cameras and the UI, when it changes anything.
/// </summary>
public sealed class PostProcessVolumes : IDrawWorkProvider
{
    private static readonly ConditionalWeakTable<FrameLoop, PostProcessVolumes> byEngine = [];

    private readonly List<Volume> volumes = [];

    private PostProcessVolumes(FrameLoop loop) => RenderingSystem.For(loop).AddProvider(this);

    public static PostProcessVolumes For(FrameLoop loop) => byEngine.GetValue(loop, static l => new PostProcessVolumes(l));

    /// <summary>The settings of this frame: each overridden value of the active volumes, lowest priority first, blended in by weight.</summary>
    public PostProcessCommand Evaluate()
    {
        var (exposure, blink) = (0f, 0f);
        foreach (var volume in volumes.Where(v => v.IsActiveAndEnabled && v.HasProfile).OrderBy(v => v.Priority))
        {
            var weight = Math.Clamp(volume.Weight, 0, 1);
            if (volume.Profile!.TryGet<ColorAdjustments>(out var colors) && colors is { Active: true, PostExposure.OverrideState: true })
                exposure += (colors.PostExposure.Value - exposure) * weight;
            if (volume.Profile.TryGet<BlinkEye>(out var eye) && eye is { Active: true, Progress.OverrideState: true })
                blink += (eye.Progress.Value - blink) * weight;
        }
        return new PostProcessCommand(exposure, blink);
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
