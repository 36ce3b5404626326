using System.Collections.Concurrent;
using Gantry.Resource;

namespace Gantry.Download;

/// <summary>Collects one value per record into a map by resource path; the first value found for a path stays.</summary>
public abstract class FileInfoCollectorBase<T> : FileInfoJobBase
{
    private readonly ConcurrentDictionary<string, T> results = new(StringComparer.Ordinal);

    public void Init(string? pathBase, IEnumerable<ResFileInfo> entries) => SetInputFiles(entries);

    public Dictionary<string, T> GetResult() => new(results, StringComparer.Ordinal);

    protected abstract bool GetFileInfoValue(ResFileInfo entry, out T value);

    protected override void HandleSingleFile(ResFileInfo entry)
    {
        if (GetFileInfoValue(entry, out var value)) results.TryAdd(entry.file, value);
    }
}
