using System.Collections.Concurrent;
using Gantry.Formats;
using Gantry.Resource;

namespace Gantry.Download;

/// <summary>
/// Sorts records into those whose file on disk is the same (size, and MD5 when asked) and those
/// whose file is not, and can delete the files that differ. A known MD5 from the cache is trusted
/// for a file whose size matches, so such a file is not hashed again.
/// </summary>
public sealed class FileInfoCompare : FileInfoJobBase
{
    private DownloadCheckMethod _method;
    private IReadOnlyDictionary<string, string>? _md5Cache;

    public ConcurrentBag<ResFileInfo> sameFiles { get; private set; } = [];

    public ConcurrentBag<ResFileInfo> notsameFiles { get; } = [];

    public bool RemoveDiffFile { get; set; }

    public void Init(DownloadCheckMethod method, IEnumerable<ResFileInfo> entries, IReadOnlyDictionary<string, string>? md5Cache)
    {
        _method = method;
        _md5Cache = md5Cache;
        SetInputFiles(entries);
    }

    /// <summary>The records found the same; empty while workers still run.</summary>
    public List<ResFileInfo> GetResults() => isDone ? [.. sameFiles] : [];

    protected override void OnRunStart()
    {
        if (!sameFiles.IsEmpty) sameFiles = [];
    }

    protected override void HandleSingleFile(ResFileInfo entry)
    {
        if (IsSame(entry))
        {
            sameFiles.Add(entry);
            return;
        }
        notsameFiles.Add(entry);
        if (RemoveDiffFile) FileUtils.DelFile(entry.fullPath);
    }

    private bool IsSame(ResFileInfo entry)
    {
        var length = FileUtils.GetFileSize(entry.fullPath);
        if (length < 0 || !entry.IsSameSize(length)) return false;
        return _method switch
        {
            DownloadCheckMethod.Size => true,
            DownloadCheckMethod.MD5 => entry.IsSameMD5(KnownOrComputedMD5(entry)),
            _ => false,
        };
    }

    private string? KnownOrComputedMD5(ResFileInfo entry) =>
        _md5Cache is not null && _md5Cache.TryGetValue(entry.file, out var known) ? known : MD5Utils.CalculateFileMD5(entry.fullPath);
}
