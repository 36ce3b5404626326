using System.Collections;
using Gantry.Engine.Loop;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Resource.Loaders;

namespace Gantry.Download;

/// <summary>
/// A set of resource records with byte totals and a progress figure, and the presence check that
/// finds which of its files are already on disk.
/// </summary>
[LuaExport]
public class DownloadCollection : IEnumerable<ResFileInfo>
{
    public const float BytesPerMegabyte = 1024f * 1024f;

    private readonly List<ResFileInfo> _fileList = [];
    private readonly Dictionary<string, ResFileInfo> _fileDict = new(StringComparer.Ordinal);

    [LuaReadOnly]
    public long sizeTotal { get; private set; }

    [LuaReadOnly]
    public long sizeDoneInProgress { get; protected set; }

    [LuaReadOnly]
    public long sizeDoneWithoutProgress { get; private set; }

    public long sizeDone => sizeDoneInProgress + sizeDoneWithoutProgress;

    public long sizeLeft => sizeTotal - sizeDoneWithoutProgress - sizeDoneInProgress;

    public float sizeTotalMB => sizeTotal / BytesPerMegabyte;

    public float sizeDoneMB => sizeDone / BytesPerMegabyte;

    public float sizeLeftMB => sizeLeft / BytesPerMegabyte;

    public int totalCount => _fileList.Count;

    public float progress => sizeTotal <= 0 ? 1f : (float)sizeDone / sizeTotal;

    public virtual void Clear()
    {
        _fileList.Clear();
        _fileDict.Clear();
        sizeTotal = sizeDoneInProgress = sizeDoneWithoutProgress = 0;
    }

    /// <summary>Adds a record once; a second record for the same path is ignored.</summary>
    public virtual void AddRequest(ResFileInfo entry)
    {
        if (!_fileDict.TryAdd(entry.file, entry)) return;
        sizeTotal += entry.size;
        _fileList.Add(entry);
    }

    /// <summary>Counts the record's bytes as done and marks it done.</summary>
    public virtual void OnSucc(ResFileInfo entry)
    {
        sizeDoneWithoutProgress += entry.size;
        entry.SetDone();
    }

    /// <summary>
    /// Checks every record's file on worker threads, one frame at a time, reporting (checked,
    /// total) each frame; every record found present goes through <see cref="OnSucc"/>.
    /// </summary>
    [LuaHide]
    public virtual IEnumerator CheckSameFiles(DownloadCheckMethod method, bool removeDiff, Action<int, int>? callback, IReadOnlyDictionary<string, string>? md5Cache)
    {
        var total = _fileList.Count;
        if (total == 0) yield break;
        var compare = new FileInfoCompare { RemoveDiffFile = removeDiff };
        compare.Init(method, _fileList, md5Cache);
        compare.Run();
        while (!compare.isDone)
        {
            callback?.Invoke(total - compare.countLeft, total);
            yield return null;
        }
        callback?.Invoke(total, total);
        foreach (var entry in compare.GetResults()) OnSucc(entry);
    }

    /// <summary>A script's presence check: started on the runner at once, its routine is what <c>Routine.WaitFor</c> waits on.</summary>
    [LuaName(nameof(CheckSameFiles))]
    public Routine StartCheckSameFiles(DownloadCheckMethod method, bool removeDiff, Action<int, int>? callback, IReadOnlyDictionary<string, string>? md5Cache) =>
        LoaderRoutines.Start(CheckSameFiles(method, removeDiff, callback, md5Cache));

    public ResFileInfo? GetFileInfo(string path) => _fileDict.GetValueOrDefault(path);

    public IEnumerator<ResFileInfo> GetEnumerator() => _fileList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
