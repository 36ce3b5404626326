using System.Diagnostics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Profiling;

/// <summary>
/// One engine's profiler statistics. Code reports samples by category and name; recorders of
/// that pair gather them by frame. The engine itself reports <see cref="MainThreadStat"/> in
/// <see cref="ProfilerCategory.Internal"/>: the time the main thread spends on each frame, from
/// its first phase to the end of the frame, without the wait between frames.
/// </summary>
public sealed class Profiler
{
    public const string MainThreadStat = "Main Thread";

    private static readonly ConditionalWeakTable<FrameLoop, Profiler> byEngine = [];
    private readonly List<ProfilerRecorder> recorders = [];
    private readonly Stopwatch frameWork = new();

    private Profiler(FrameLoop loop)
    {
        loop.AddPhaseHandler(FramePhase.Input, frameWork.Restart, int.MinValue);
        loop.AddPhaseHandler(FramePhase.EndOfFrame, EndFrame, int.MaxValue);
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

    private void EndFrame()
    {
        if (frameWork.IsRunning) Report(ProfilerCategory.Internal, MainThreadStat, (long)(frameWork.Elapsed.TotalMilliseconds * 1_000_000));
        foreach (var recorder in recorders) recorder.EndFrame();
    }
}
