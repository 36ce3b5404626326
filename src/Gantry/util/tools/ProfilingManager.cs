using Gantry.Engine.Profiling;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Util.Tools;

/// <summary>
/// Lets scripts record the engine's profiler statistics by category code and name and read their
/// average frame value in milliseconds. The average is over the frames recorded so far, so it is
/// right from the first frame rather than low until the recorder is full.
/// </summary>
[LuaExport]
public sealed class ProfilingManager : DestroyableSingleton<ProfilingManager>
{
    public const int categoryInternal = (int)ProfilerCategory.Internal;
    public const string statMainThread = Profiler.MainThreadStat;
    public const int MainThreadCapacity = 32;

    private static readonly Dictionary<int, ProfilerCategory> categoryMap = Enum.GetValues<ProfilerCategory>().ToDictionary(category => (int)category);

    private readonly List<RecorderEntry> _activeRecorders = [];

    /// <summary>Starts or stops the recorder of a statistic; an unknown code, or a recorder already in that state, changes nothing.</summary>
    public void SetRecorderActive(int category, string statName, bool active, int capacity)
    {
        if (!categoryMap.TryGetValue(category, out var engineCategory)) return;
        var entry = Find(engineCategory, statName);
        if (active == entry is not null) return;
        if (entry is not null)
        {
            entry.recorder.Dispose();
            _activeRecorders.Remove(entry);
            return;
        }
        var recorder = Profiler.Current.StartRecorder(engineCategory, statName, Math.Max(capacity, 0));
        _activeRecorders.Add(new RecorderEntry(engineCategory, statName, recorder, recorder.Capacity));
    }

    /// <summary>The statistic's average frame value in milliseconds; 0 for an unknown code or a statistic not recorded.</summary>
    public float GetRecorderFrameAverageMS(int category, string statName) =>
        categoryMap.TryGetValue(category, out var engineCategory) && Find(engineCategory, statName) is { } entry ? AverageMilliseconds(entry.recorder) : 0f;

    public void SetMainThreadRecorderActive(bool active) => SetRecorderActive(categoryInternal, statMainThread, active, MainThreadCapacity);

    public float GetMainThreadTime() => GetRecorderFrameAverageMS(categoryInternal, statMainThread);

    public override void Destroy()
    {
        foreach (var entry in _activeRecorders) entry.recorder.Dispose();
        _activeRecorders.Clear();
    }

    private RecorderEntry? Find(ProfilerCategory category, string statName) =>
        _activeRecorders.Find(entry => entry.category == category && entry.statName == statName);

    private static float AverageMilliseconds(ProfilerRecorder recorder)
    {
        if (!recorder.IsValid || recorder.Count == 0) return 0f;
        var samples = new long[recorder.Count];
        var taken = recorder.CopyTo(samples);
        return (float)(samples.Take(taken).Sum() / (double)taken * 0.000001);
    }

    private sealed record RecorderEntry(ProfilerCategory category, string statName, ProfilerRecorder recorder, int capacity);
}
