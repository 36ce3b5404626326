namespace Gantry.Engine.Profiling;

/// <summary>
/// Keeps the last <see cref="Capacity"/> frame values of one statistic, in nanoseconds, wrapping
/// round when full: every sample reported in a frame adds to that frame's one value, and a frame
/// that reports nothing adds no value. The store grows with the frames recorded, so a large
/// capacity costs memory only once that many frames have come.
/// </summary>
public sealed class ProfilerRecorder : IDisposable
{
    private const int InitialStore = 64;

    private long[] samples;
    private readonly Profiler owner;
    private long frameSum;
    private bool frameReported;
    private int next;

    internal ProfilerRecorder(Profiler owner, ProfilerCategory category, string statName, int capacity)
    {
        this.owner = owner;
        Category = category;
        StatName = statName;
        Capacity = capacity;
        samples = new long[Math.Min(capacity, InitialStore)];
    }

    public ProfilerCategory Category { get; }

    public string StatName { get; }

    public int Capacity { get; }

    /// <summary>How many values are kept now: the frames recorded so far, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    /// <summary>False once disposed.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Copies the kept values, oldest first, into <paramref name="destination"/>; returns how many were copied.</summary>
    public int CopyTo(Span<long> destination)
    {
        var copied = Math.Min(Count, destination.Length);
        var oldest = Count < Capacity ? 0 : next;
        for (var i = 0; i < copied; i++) destination[i] = samples[(oldest + i) % Capacity];
        return copied;
    }

    public void Dispose()
    {
        if (!IsValid) return;
        IsValid = false;
        owner.Remove(this);
    }

    internal void Add(long nanoseconds)
    {
        frameSum += nanoseconds;
        frameReported = true;
    }

    internal void EndFrame()
    {
        if (!frameReported || Capacity == 0) return;
        // Until the store is full the values sit in order from index 0, so growing keeps them.
        if (next == samples.Length && samples.Length < Capacity) Array.Resize(ref samples, (int)Math.Min(2L * samples.Length, Capacity));
        samples[next] = frameSum;
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
        frameSum = 0;
        frameReported = false;
    }
}
