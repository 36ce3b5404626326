using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.Resource;

namespace Gantry.Download;

/// <summary>
/// A named queue of resource records with a priority (lower first), a concurrency limit and a base
/// URL group; it counts successes and failures and knows when it is done.
/// </summary>
[LuaExport(MarkedOnly = true)]
public class DownloadJob : DownloadCollection
{
    [LuaMember]
    public const int DefaultMaxConcurrent = 3;

    private readonly LinkedList<ResFileInfo> _toDownloadList = new();
    private readonly LinkedList<ResFileInfo> _failedList = new();
    private readonly HashSet<ResFileInfo> _failedSet = [];
    private readonly HashSet<ResFileInfo> _succSet = [];
    private readonly Dictionary<ResFileInfo, int> _failTimes = [];
    private Action<long>? onWorkingEvent;
    private LuaFunction? workingFunction;

    public DownloadJob(string name, int priority, DownloadUrlGroup urlBase)
    {
        this.name = name;
        this.priority = priority;
        this.urlBase = urlBase;
    }

    /// <summary>A script's job over the URLs of a URL group.</summary>
    [LuaMember]
    public DownloadJob(string name, int priority, UrlGroup urlBase)
        : this(name, priority, new DownloadUrlGroup(urlBase))
    {
    }

    [LuaReadOnly]
    [LuaMember]
    public string name { get; }

    [LuaReadOnly]
    [LuaMember]
    public int priority { get; }

    public DownloadUrlGroup urlBase { get; }

    [LuaReadOnly]
    [LuaMember]
    public int maxConcurrent { get; protected set; } = DefaultMaxConcurrent;

    [LuaReadOnly]
    [LuaMember]
    public bool isAutoRecover { get; private set; }

    [LuaMember]
    public int succCount => _succSet.Count;

    [LuaMember]
    public int failedCount => _failedList.Count;

    [LuaMember]
    public int leftCount => totalCount - succCount - failedCount;

    [LuaMember]
    public bool isDone => _toDownloadList.Count == 0 && leftCount == 0;

    [LuaMember]
    public bool isSucc => isDone && failedCount == 0;

    [LuaMember]
    public override void Clear()
    {
        base.Clear();
        _toDownloadList.Clear();
        _failedList.Clear();
        _failedSet.Clear();
        _succSet.Clear();
        _failTimes.Clear();
    }

    /// <summary>Counts the record once in the totals and queues it every time.</summary>
    [LuaMember]
    public override void AddRequest(ResFileInfo entry)
    {
        base.AddRequest(entry);
        _toDownloadList.AddLast(entry);
    }

    /// <summary>
    /// A success also clears an earlier failure of the entry, so each entry is counted once; a
    /// repeated success (a duplicate in the queue) adds no bytes, so the progress never passes the whole.
    /// </summary>
    [LuaMember]
    public override void OnSucc(ResFileInfo entry)
    {
        if (_failedSet.Remove(entry)) _failedList.Remove(entry);
        _failTimes.Remove(entry);
        if (_succSet.Add(entry)) base.OnSucc(entry);
    }

    /// <summary>The first queued record not yet done; done ones met on the way count as successes.</summary>
    [LuaMember]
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

    [LuaMember]
    public void OnFail(ResFileInfo entry)
    {
        _failTimes[entry] = GetFailTimes(entry) + 1;
        if (isAutoRecover) _toDownloadList.AddLast(entry);
        else if (_failedSet.Add(entry)) _failedList.AddLast(entry);
    }

    /// <summary>Items of this entry that ended in failure (three tries each) since it last succeeded.</summary>
    public int GetFailTimes(ResFileInfo entry) => _failTimes.GetValueOrDefault(entry);

    public void ClearFailTimes() => _failTimes.Clear();

    /// <summary>The executor's report of the bytes in progress of this job's working items.</summary>
    [LuaMember]
    public void OnWorking(long bytes)
    {
        sizeDoneInProgress = bytes;
        onWorkingEvent?.Invoke(bytes);
    }

    /// <summary>Replaces the working callback; a script's function it replaces is released.</summary>
    public void SetWorkingCallback(Action<long>? callback)
    {
        ReleaseWorkingFunction(keep: null);
        onWorkingEvent = callback;
    }

    /// <summary>A Lua function called with the bytes in progress; an error in it is logged and the downloads go on.</summary>
    [LuaMember]
    public void SetWorkingCallback(LuaFunction? callback)
    {
        ReleaseWorkingFunction(keep: callback);
        workingFunction = callback;
        onWorkingEvent = callback is null ? null : bytes =>
        {
            try
            {
                if (callback.IsAlive) callback.Call(bytes);
            }
            catch (LuaException e)
            {
                EngineLog.Error($"Working callback of download job {name} failed: {e.Message}\n{e.LuaTraceback}");
            }
        };
    }

    [LuaMember]
    public void SetAutoRecover(bool value) => isAutoRecover = value;

    /// <summary>The downloads in flight at most while this job leads; positive, as no download starts under a limit of 0.</summary>
    [LuaMember]
    public void SetMaxConcurrent(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(n);
        maxConcurrent = n;
        DownloadExecutor.Instance?.RefreshOnJobChanged();
    }

    /// <summary>Registers the job with the executor; nothing happens while it is registered.</summary>
    [LuaMember]
    public void Start() => DownloadExecutor.Instance?.RegisterJob(this);

    /// <summary>Unregisters the job; items in flight still finish and are still reported to it.</summary>
    [LuaMember]
    public void Stop()
    {
        if (!DownloadExecutor.IsDestroyed) DownloadExecutor.Instance?.UnregisterJob(this);
    }

    [LuaMember]
    public void Restart()
    {
        RecoverFailed();
        Start();
    }

    /// <summary>Largest first, then the front alternates small and large files, so the queue starts with both kinds.</summary>
    [LuaMember]
    public void Shuffle()
    {
        var entries = _toDownloadList.OrderByDescending(entry => entry.size).ToList();
        var n = entries.Count;
        if (n >= 5)
        {
            for (var i = 0; i < (n - 1) / 4; i++) (entries[2 * i], entries[n - 1 - 2 * i]) = (entries[n - 1 - 2 * i], entries[2 * i]);
        }
        _toDownloadList.Clear();
        foreach (var entry in entries) _toDownloadList.AddLast(entry);
    }

    private void ReleaseWorkingFunction(LuaFunction? keep)
    {
        if (workingFunction is not null && !ReferenceEquals(workingFunction, keep)) workingFunction.Dispose();
        workingFunction = null;
    }

    public void RecoverFailed()
    {
        foreach (var entry in _failedList) _toDownloadList.AddLast(entry);
        _failedList.Clear();
        _failedSet.Clear();
    }
}
