using Gantry.Engine.Core;

namespace Gantry.Desktop;

/// <summary>
/// GPU copies of engine objects: made on first use, refreshed when the source's version moves,
/// and released once their engine object is destroyed or they have gone unused for
/// <paramref name="framesKeptUnused"/> frames.
/// </summary>
internal sealed class GpuCopies<TSource, TGpu>(
    Func<TSource, TGpu> upload,
    Func<TGpu, TSource, TGpu> refresh,
    Action<TGpu> release,
    Func<TSource, int> version,
    Func<TSource, EngineObject> owner,
    int framesKeptUnused) : IDisposable
    where TSource : notnull
{
    private readonly Dictionary<TSource, Entry> entries = [];
    private int frame;

    public TGpu Get(TSource source)
    {
        if (entries.TryGetValue(source, out var entry))
        {
            var gpu = entry.Version == version(source) ? entry.Gpu : refresh(entry.Gpu, source);
            entries[source] = new Entry(gpu, version(source), frame);
            return gpu;
        }
        var made = upload(source);
        entries[source] = new Entry(made, version(source), frame);
        return made;
    }

    /// <summary>Ends a frame: releases copies nobody needs any more.</summary>
    public void Sweep()
    {
        frame++;
        var stale = entries.Where(pair => !EngineObject.IsAlive(owner(pair.Key)) || frame - pair.Value.LastUsed > framesKeptUnused)
            .Select(pair => pair.Key).ToList();
        foreach (var source in stale)
        {
            release(entries[source].Gpu);
            entries.Remove(source);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) release(entry.Gpu);
        entries.Clear();
    }

    private readonly record struct Entry(TGpu Gpu, int Version, int LastUsed);
}
