using Gantry.Lua;
using Gantry.Resource;

namespace Gantry.Download;

/// <summary>
/// A named queue of resource records with a priority (lower first), a concurrency limit and a base
/// URL group; it counts successes and failures and knows when it is done.
/// </summary>
[LuaExport]
public class DownloadJob : DownloadCollection
{
    public const int DefaultMaxConcurrent = 3;

    private readonly LinkedList<ResFileInfo> _toDownloadList = new();
    private readonly LinkedList<ResFileInfo> _failedList = new();
    private readonly HashSet<ResFileInfo> _succSet = [];

    [LuaHide]
    public DownloadJob(string name, int priority, DownloadUrlGroup urlBase)
    {
        this.name = name;
        this.priority = priority;
        this.urlBase = urlBase;
    }

    [LuaReadOnly]
    public string name { get; }

    [LuaReadOnly]
    public int priority { get; }

    [LuaHide]
    public DownloadUrlGroup urlBase { get; }

    [LuaReadOnly]
    public int maxConcurrent { get; protected set; } = DefaultMaxConcurrent;

    [LuaReadOnly]
    public bool isAutoRecover { get; private set; }

    public int succCount => _succSet.Count;

    public int failedCount => _failedList.Count;

    public int leftCount => totalCount - succCount - failedCount;

    public bool isDone => _toDownloadList.Count == 0 && leftCount == 0;

    public bool isSucc => isDone && failedCount == 0;

    public override void Clear()
    {
        base.Clear();
        _toDownloadList.Clear();
        _failedList.Clear();
        _succSet.Clear();
    }

    /// <summary>Counts the record once in the totals and queues it every time.</summary>
    public override void AddRequest(ResFileInfo entry)
    {
        base.AddRequest(entry);
        _toDownloadList.AddLast(entry);
    }

    public override void OnSucc(ResFileInfo entry)
    {
        _succSet.Add(entry);
        base.OnSucc(entry);
    }

    /// <summary>The first queued record not yet done; done ones met on the way count as successes.</summary>
    [LuaHide]
    public ResFileInfo? PopToDownload()
    {
        while (_toDownloadList.First is { } node)
        {
            _toDownloadList.RemoveFirst();
            if (!node.Value.isDone) return node.Value;
            OnSucc(node.Value);
        }
        return null;
    }

    [LuaHide]
    public void OnFail(ResFileInfo entry)
    {
        if (isAutoRecover) _toDownloadList.AddLast(entry);
        else _failedList.AddLast(entry);
    }

    public void SetAutoRecover(bool value) => isAutoRecover = value;

    [LuaHide]
    public void RecoverFailed()
    {
        foreach (var entry in _failedList) _toDownloadList.AddLast(entry);
        _failedList.Clear();
    }
}
