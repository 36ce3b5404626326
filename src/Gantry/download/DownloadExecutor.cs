using System.Collections.Concurrent;
using Gantry.Runtime;
using Gantry.Engine.Loop;
using Gantry.Resource;

namespace Gantry.Download;

/// <summary>
/// The one scheduler of every download: it keeps the registered jobs in priority order (lower
/// first), makes one item per file and reports each result to every job that asked for the file.
/// A file already in flight is never given a second item: a second job asking for it joins the
/// first item's list of jobs. At most the head job's limit of items hold a slot (downloading,
/// checking or waiting to retry). A finished item hands its slot at once, from the worker that
/// finished it, to the next item the main thread staged; the main thread's pass (once per frame
/// while there is work, and from blocking waits through <see cref="Poll"/>) only reports results
/// and progress to the jobs and stages the next items, about twice as many as finished since the
/// last pass, so the slots never wait for a frame and a job registered later waits at most for
/// what two passes finish. What its items and clients share (the failure counts of large files,
/// the idle clients, the time-out count) is the executor's, so two engines never see each other's.
/// </summary>
public sealed class DownloadExecutor : MonoSingleton<DownloadExecutor>
{
    private readonly Lock gate = new();
    private readonly List<DownloadItem> _working = [];
    private readonly Queue<DownloadItem> _staged = new();
    private readonly ConcurrentQueue<DownloadItem> _finished = new();
    private readonly HashSet<DownloadClient> _transfers = [];
    private readonly Dictionary<ResFileInfo, List<DownloadJob>> requestSource = [];
    private readonly Dictionary<DownloadJob, long> workingSizeDict = [];
    private readonly List<DownloadJob> jobList = [];
    private readonly ConcurrentDictionary<string, int> largeFileFailDict = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<DownloadClient> clientBag = [];
    private HashSet<DownloadJob> workingJobsLast = [];
    private int globalTimeoutTimes;
    private DownloadMonitor? _monitor;
    private int _finishedSincePass;
    private bool _closed;
    private float _lastPollTime = -1;

    public int maxConcurrent { get; set; }

    public bool enabledCache
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The registered jobs, head first.</summary>
    public IReadOnlyList<DownloadJob> Jobs => jobList;

    public bool IsWorking()
    {
        lock (gate) return _working.Count > 0 || _staged.Count > 0;
    }

    public bool IsWorking(string name)
    {
        lock (gate) return _working.Exists(item => item.name == name) || _staged.Any(item => item.name == name);
    }

    public bool IsEmpty()
    {
        lock (gate) return _working.Count == 0 && _staged.Count == 0 && _finished.IsEmpty && _transfers.Count == 0;
    }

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

    public void TryActive()
    {
        if (!Enabled) Enabled = true;
    }

    public void TryDeactive()
    {
        if (Enabled && IsEmpty()) Enabled = false;
    }

    /// <summary>One pass, at most one per <see cref="DownloadConfig.PollInterval"/>: results and progress go to the jobs, the next items are staged.</summary>
    public void Poll()
    {
        var now = GetTimeStamp();
        if (DownloadConfig.PollCheckInterval && Math.Abs(now - _lastPollTime) < DownloadConfig.PollInterval) return;
        _lastPollTime = now;
        if (DownloadUtils.IsReachable())
        {
            OnWorking();
            StageNext();
            StartStaged();
        }
        // Reported last: a file a job queues again on its failure is staged by the next pass, so
        // whoever waits on the report sees it before another try goes out.
        if (!DoCallback()) TryDeactive();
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

    public bool RemoveDownloading(DownloadItem item)
    {
        lock (gate) return _working.Remove(item);
    }

    /// <summary>
    /// An item's try ended for good, on whichever thread ended it: the item leaves its slot, which
    /// the next staged item takes at once; its result waits for the main thread's pass.
    /// </summary>
    internal void OnItemDone(DownloadItem item)
    {
        lock (gate)
        {
            if (!_working.Remove(item)) return;
            _finishedSincePass++;
            _finished.Enqueue(item);
        }
        StartStaged();
    }

    /// <summary>The item still holds a slot of a live executor, so its retry may start.</summary>
    internal bool Holds(DownloadItem item)
    {
        lock (gate) return !_closed && _working.Contains(item);
    }

    /// <summary>A transfer begins; false, tracking nothing, once the executor is destroyed.</summary>
    internal bool BeginTransfer(DownloadClient client)
    {
        lock (gate) return !_closed && _transfers.Add(client);
    }

    /// <summary>A transfer ended; false when the executor was destroyed meanwhile, so the result goes unreported.</summary>
    internal bool EndTransfer(DownloadClient client)
    {
        lock (gate) return _transfers.Remove(client) && !_closed;
    }

    protected override void Awake()
    {
        _monitor = DownloadMonitor.Instance;
        Enabled = false;
    }

    protected override void Update() => Poll();

    /// <summary>The transfers still running are ended: they neither write on nor keep their files open, and report nothing.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        DownloadClient[] running;
        lock (gate)
        {
            _closed = true;
            running = [.. _transfers];
            _transfers.Clear();
            _staged.Clear();
        }
        foreach (var client in running) client.Abort();
    }

    private void OnWorking()
    {
        workingSizeDict.Clear();
        lock (gate)
        {
            foreach (var item in _working)
            {
                if (!requestSource.TryGetValue(item.fileInfo, out var jobs)) continue;
                var partial = (long)Math.Floor(item.progress * 0.99 * item.fileInfo.size);
                foreach (var job in jobs) workingSizeDict[job] = workingSizeDict.GetValueOrDefault(job) + partial;
            }
        }
        foreach (var (job, bytes) in workingSizeDict) job.OnWorking(bytes);
        foreach (var job in workingJobsLast)
        {
            if (!workingSizeDict.ContainsKey(job)) job.OnWorking(0);
        }
        workingJobsLast = [.. workingSizeDict.Keys];
    }

    /// <summary>Reports the finished items; true when there were any.</summary>
    private bool DoCallback()
    {
        var reported = false;
        while (_finished.TryDequeue(out var item))
        {
            OnDownloadFinish(item);
            reported = true;
        }
        return reported;
    }

    private int SlotLimit => Math.Min(maxConcurrent, DownloadConfig.kMaxWorkingCount);

    /// <summary>Makes items for the next files, head job first, until the free slots and about twice what finished since the last pass are covered.</summary>
    private void StageNext()
    {
        int wanted;
        lock (gate)
        {
            wanted = Math.Max(SlotLimit - _working.Count, 2 * _finishedSincePass) - _staged.Count;
            _finishedSincePass = 0;
        }
        var first = true;
        foreach (var job in jobList)
        {
            if (first) maxConcurrent = job.maxConcurrent;
            first = false;
            while (wanted > 0 && job.PopToDownload() is { } entry)
            {
                if (requestSource.TryGetValue(entry, out var jobs))
                {
                    // The file is in flight for another job: this job waits for the same item.
                    if (!jobs.Contains(job)) jobs.Add(job);
                    continue;
                }
                requestSource[entry] = [job];
                var item = new DownloadItem(this, entry.file, job.urlBase, entry.GetDownloadFileName(), entry);
                lock (gate) _staged.Enqueue(item);
                wanted--;
            }
            if (wanted <= 0) break;
        }
    }

    /// <summary>Starts staged items while slots are free; any thread.</summary>
    private void StartStaged()
    {
        while (true)
        {
            DownloadItem next;
            lock (gate)
            {
                if (_closed || _staged.Count == 0 || _working.Count >= SlotLimit) return;
                next = _staged.Dequeue();
                _working.Add(next);
            }
            next.Start();
        }
    }
}
