using System.Diagnostics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Profiling;

/// <summary>
/// One engine's profiler statistics. Code reports samples by category and name; recorders of
/// that pair gather them by frame. The engine itself reports <see cref="MainThreadStat"/> in
/// <see cref="ProfilerCategory.Internal"/>: the time the main thread spends on each frame, from
/// its first phase to the end of the frame, without the wait between frames; and the time of its
/// frame phases in the categories of the work they do (<see cref="PhaseStats"/>).
/// </summary>
public sealed class Profiler
{
    public const string MainThreadStat = "Main Thread";
    public const string UpdateStat = "Update";
    public const string LateUpdateStat = "LateUpdate";
    public const string AnimationStat = "Animation";
    public const string CanvasStat = "Canvas";
    public const string RenderStat = "Render";

    /// <summary>
    /// The statistics the engine reports of its phases: from the start of the first phase to the end
    /// of the last. Scripts run in the update phases (with the routines and posted callbacks between
    /// them), canvases rebuild before rendering.
    /// </summary>
    public static readonly IReadOnlyList<(ProfilerCategory Category, string Stat, FramePhase First, FramePhase Last)> PhaseStats =
    [
        (ProfilerCategory.Scripts, UpdateStat, FramePhase.Update, FramePhase.Routines),
        (ProfilerCategory.Animation, AnimationStat, FramePhase.Animation, FramePhase.Animation),
        (ProfilerCategory.Scripts, LateUpdateStat, FramePhase.LateUpdate, FramePhase.LateUpdate),
        (ProfilerCategory.Gui, CanvasStat, FramePhase.PreRender, FramePhase.PreRender),
        (ProfilerCategory.Render, RenderStat, FramePhase.Render, FramePhase.Render),
    ];

    private static readonly ConditionalWeakTable<FrameLoop, Profiler> byEngine = [];
    private readonly List<ProfilerRecorder> recorders = [];
    private readonly Stopwatch frameWork = new();

    private Profiler(FrameLoop loop)
    {
        loop.AddPhaseHandler(FramePhase.Input, frameWork.Restart, int.MinValue);
        loop.AddPhaseHandler(FramePhase.EndOfFrame, EndFrame, int.MaxValue);
        foreach (var (category, stat, first, last) in PhaseStats)
        {
            var started = 0L;
            loop.AddPhaseHandler(first, () => started = Stopwatch.GetTimestamp(), int.MinValue);
            loop.AddPhaseHandler(last, () => Report(category, stat, NanosecondsSince(started)), int.MaxValue);
        }
    }

    public static Profiler For(FrameLoop loop) => byEngine.GetValue(loop, static engine => new Profiler(engine));

    public static Profiler Current => For(FrameLoop.RequireCurrent());

    /// <summary>Starts a recorder that keeps the last <paramref name="capacity"/> frame values of the statistic.</summary>
    public ProfilerRecorder StartRecorder(ProfilerCategory category, string statName, int capacity)
    {
        ArgumentNullException.ThrowIfNull(statName);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        var recorder = new ProfilerRecorder(this, category, statName, capacity);
        recorders.Add(recorder);
        return recorder;
    }

    /// <summary>Adds a sample of this frame to every recorder of the statistic.</summary>
    public void Report(ProfilerCategory category, string statName, long nanoseconds)
    {
        foreach (var recorder in recorders)
            if (recorder.Category == category && recorder.StatName == statName) recorder.Add(nanoseconds);
    }

    internal void Remove(ProfilerRecorder recorder) => recorders.Remove(recorder);

    // From the raw timestamps: a phase with little work takes less than one tick of a time span.
    private static long NanosecondsSince(long timestamp) => (long)((Stopwatch.GetTimestamp() - timestamp) * (1e9 / Stopwatch.Frequency));

    private void EndFrame()
    {
        if (frameWork.IsRunning) Report(ProfilerCategory.Internal, MainThreadStat, (long)(frameWork.Elapsed.TotalMilliseconds * 1_000_000));
        foreach (var recorder in recorders) recorder.EndFrame();
    }
}
