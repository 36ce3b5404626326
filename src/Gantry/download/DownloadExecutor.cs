using System.Collections;
using System.Collections.Concurrent;
using Gantry.Runtime;
using Gantry.Engine.Loop;
using Gantry.Resource;

namespace Gantry.Download;

/// <summary>
/// The one scheduler of every download: it keeps the registered jobs in priority order (lower
/// first), makes one item per file, keeps at most the head job's limit downloading, advances the
/// request routines itself (so a blocking wait that calls <see cref="Poll"/> keeps downloads going)
/// and reports each result to every job that asked for the file. A file already in flight is never
/// given a second item: a second job asking for it joins the first item's list of jobs.
/// What its items and clients share (the change flag, the failure counts of large files, the idle
/// clients, the time-out count) is the executor's, so two engines never see each other's.
/// Main thread only, except the members its items call from workers; it runs one pass per frame while it has work.
/// </summary>
public sealed class DownloadExecutor : MonoSingleton<DownloadExecutor>
{
    private readonly List<DownloadItem> _working = [];
    private readonly List<DownloadItem> _succList = [];
    private readonly List<DownloadItem> _failList = [];
    private readonly List<DownloadItem> _feedList = [];
    private readonly List<IEnumerator> _coroutines = [];
    private readonly List<IEnumerator> _toRemoveCoroutines = [];
    private readonly Dictionary<ResFileInfo, List<DownloadJob>> requestSource = [];
    private readonly Dictionary<DownloadJob, long> workingSizeDict = [];
    private readonly List<DownloadJob> jobList = [];
    private readonly ConcurrentDictionary<string, int> largeFileFailDict = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<DownloadClient> clientBag = [];
    private HashSet<DownloadJob> workingJobsLast = [];
    private volatile bool isDirty;
    private int globalTimeoutTimes;
    private DownloadMonitor? _monitor;
    private int _realDownloading;
    private float _lastPollTime = -1;

    public int maxConcurrent { get; set; }

    public bool enabledCache
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The registered jobs, head first.</summary>
    public IReadOnlyList<DownloadJob> Jobs => jobList;

    public bool IsWorking() => _working.Count > 0;

    public bool IsWorking(string name) => _working.Exists(item => item.name == name);

    public bool IsEmpty() => _working.Count == 0 && _coroutines.Count == 0;

    public static float GetTimeStamp() => Time.RealtimeSinceStartup;

    /// <summary>Time-outs of this executor's downloads that were still receiving data.</summary>
    public int GlobalTimeoutTimes => Volatile.Read(ref globalTimeoutTimes);

    /// <summary>An idle client from this executor's pool (a new one when none is idle), prepared for the file.</summary>
    public DownloadClient GetClient(string url, string path, long size, bool useRangeDownload)
    {
        if (!clientBag.TryTake(out var client)) client = new DownloadClient(this);
        client.Reset(url, path, size, useRangeDownload);
        return client;
    }

    public void PutClient(DownloadClient client)
    {
        client.Clear();
        clientBag.Add(client);
    }

    /// <summary>Some item changed state; the next pass scans the working items. Any thread.</summary>
    internal void MarkItemsChanged() => isDirty = true;

    /// <summary>Failed tries of the large file at this URL path so far. Any thread.</summary>
    internal int LargeFileFailsOf(string urlDetail) => largeFileFailDict.GetValueOrDefault(urlDetail);

    internal void CountLargeFileFail(string urlDetail) => largeFileFailDict.AddOrUpdate(urlDetail, 1, (_, count) => count + 1);

    internal void CountTimeout() => Interlocked.Increment(ref globalTimeoutTimes);

    /// <summary>
    /// Inserts the job before the first one of a strictly greater priority; false when it is
    /// registered already. Either way the executor wakes, as the job may hold files added since the
    /// executor went idle.
    /// </summary>
    public bool RegisterJob(DownloadJob job)
    {
        if (jobList.Contains(job))
        {
            TryActive();
            return false;
        }
        var at = jobList.FindIndex(other => other.priority > job.priority);
        jobList.Insert(at < 0 ? jobList.Count : at, job);
        RefreshOnJobChanged();
        return true;
    }

    public bool UnregisterJob(DownloadJob job)
    {
        var removed = jobList.Remove(job);
        RefreshOnJobChanged();
        return removed;
    }

    public bool UnregisterJob(int index)
    {
        if (index < 0 || index >= jobList.Count) return false;
        jobList.RemoveAt(index);
        return true;
    }

    public bool IsJobRegistered(DownloadJob job) => jobList.Contains(job);

    /// <summary>The head job's limit becomes the executor's, and the executor wakes.</summary>
    public void RefreshOnJobChanged()
    {
        if (jobList.Count == 0) return;
        maxConcurrent = jobList[0].maxConcurrent;
        TryActive();
    }

    public void StartSimpleCoroutine(IEnumerator routine)
    {
        _coroutines.Add(routine);
        TryActive();
    }

    public void TryActive()
    {
        if (!Enabled) Enabled = true;
    }

    public void TryDeactive()
    {
        if (Enabled && IsEmpty()) Enabled = false;
    }

    /// <summary>One scheduling pass, at most one per <see cref="DownloadConfig.PollInterval"/>.</summary>
    public void Poll()
    {
        var now = GetTimeStamp();
        if (DownloadConfig.PollCheckInterval && Math.Abs(now - _lastPollTime) < DownloadConfig.PollInterval) return;
        _lastPollTime = now;
        AdvanceCoroutines();
        if (!DownloadUtils.IsReachable()) return;
        PollWorking();
        OnWorking();
        DoCallback();
        var fed = FillWorking();
        TryDeactive();
        if (fed) PollWorking();
        _monitor?.Poll();
    }

    public void DoUpdateWorkingProgress() => OnWorking();

    /// <summary>Reports one item to every job that asked for its file, then drops the jobs that are done.</summary>
    public void OnDownloadFinish(DownloadItem item)
    {
        if (requestSource.Remove(item.fileInfo, out var jobs))
        {
            foreach (var job in jobs)
            {
                if (item.IsSucc) job.OnSucc(item.fileInfo);
                else job.OnFail(item.fileInfo);
            }
        }
        jobList.RemoveAll(job => job.isDone);
    }

    public bool RemoveDownloading(DownloadItem item) => _working.Remove(item);

    protected override void Awake()
    {
        _monitor = DownloadMonitor.Instance;
        Enabled = false;
    }

    protected override void Update() => Poll();

    /// <summary>The request routines still running are dropped, which ends their transfers.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var routine in _coroutines) (routine as IDisposable)?.Dispose();
        _coroutines.Clear();
    }

    private void AdvanceCoroutines()
    {
        _toRemoveCoroutines.Clear();
        for (var i = _coroutines.Count - 1; i >= 0; i--)
        {
            var routine = _coroutines[i];
            if (routine.Current is null && !routine.MoveNext()) _toRemoveCoroutines.Add(routine);
        }
        foreach (var ended in _toRemoveCoroutines) _coroutines.Remove(ended);
    }

    private void PollWorking()
    {
        if (!isDirty) return;
        isDirty = false;
        _realDownloading = 0;
        for (var i = _working.Count - 1; i >= 0; i--)
        {
            var item = _working[i];
            if (item.state == DownloadState.NotStarted) item.Start();
            switch (item.state)
            {
                case DownloadState.Succ:
                    _working.RemoveAt(i);
                    _succList.Add(item);
                    break;
                case DownloadState.Fail:
                    _working.RemoveAt(i);
                    _failList.Add(item);
                    break;
                case DownloadState.Downloading or DownloadState.Waiting:
                    _realDownloading++;
                    break;
            }
        }
    }

    private void OnWorking()
    {
        workingSizeDict.Clear();
        foreach (var item in _working)
        {
            if (!requestSource.TryGetValue(item.fileInfo, out var jobs)) continue;
            var partial = (long)Math.Floor(item.progress * 0.99 * item.fileInfo.size);
            foreach (var job in jobs) workingSizeDict[job] = workingSizeDict.GetValueOrDefault(job) + partial;
        }
        foreach (var (job, bytes) in workingSizeDict) job.OnWorking(bytes);
        foreach (var job in workingJobsLast)
        {
            if (!workingSizeDict.ContainsKey(job)) job.OnWorking(0);
        }
        workingJobsLast = [.. workingSizeDict.Keys];
    }

    private void DoCallback()
    {
        foreach (var item in _succList) OnDownloadFinish(item);
        foreach (var item in _failList) OnDownloadFinish(item);
        _succList.Clear();
        _failList.Clear();
    }

    private bool FillWorking()
    {
        var toFeed = maxConcurrent - _realDownloading;
        if (_working.Count >= DownloadConfig.kMaxWorkingCount || toFeed <= 0) return false;
        _feedList.Clear();
        var first = true;
        foreach (var job in jobList)
        {
            if (first) maxConcurrent = job.maxConcurrent;
            first = false;
            while (_feedList.Count < toFeed && job.PopToDownload() is { } entry)
            {
                if (requestSource.TryGetValue(entry, out var jobs))
                {
                    // The file is in flight for another job: this job waits for the same item.
                    if (!jobs.Contains(job)) jobs.Add(job);
                    continue;
                }
                requestSource[entry] = [job];
                _feedList.Add(new DownloadItem(this, entry.file, job.urlBase, entry.GetDownloadFileName(), entry));
            }
            if (_feedList.Count >= toFeed) break;
        }
        foreach (var item in _feedList)
        {
            _working.Add(item);
            isDirty = true;
        }
        _feedList.Clear();
        return true;
    }
}
