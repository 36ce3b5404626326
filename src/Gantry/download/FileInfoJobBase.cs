using System.Collections.Concurrent;
using Gantry.Engine.Core;
using Gantry.Resource;

namespace Gantry.Download;

/// <summary>
/// Handles a set of resource records on the thread pool: a fixed number of workers take records
/// from one shared bag until it is empty. The main thread only polls <see cref="isDone"/>.
/// </summary>
public abstract class FileInfoJobBase : IFileInfoJob
{
    private static readonly object lockWorkerCount = new();

    private int _maxWorker = Math.Max(1, DownloadConfig.MD5WorkerThreads);
    private volatile int _runningWorker;

    protected ConcurrentBag<ResFileInfo> toCollectFiles { get; private set; } = [];

    public bool isDone => _runningWorker == 0;

    public int countLeft => toCollectFiles.Count;

    /// <summary>Workers started by <see cref="Run"/>; values below 2 become 1.</summary>
    public int maxWorker
    {
        get => _maxWorker;
        set => _maxWorker = value < 2 ? 1 : value;
    }

    public void Run()
    {
        if (toCollectFiles.IsEmpty) return;
        OnRunStart();
        _runningWorker = _maxWorker;
        for (var i = 0; i < _maxWorker; i++) Task.Run(ExecuteInWorker);
    }

    public void SetInputFiles(IEnumerable<ResFileInfo> entries) => toCollectFiles = [.. entries];

    protected virtual void OnRunStart()
    {
    }

    protected abstract void HandleSingleFile(ResFileInfo entry);

    /// <summary>Drains the bag; a record whose check throws is logged and skipped, so the count always reaches 0.</summary>
    private void ExecuteInWorker()
    {
        try
        {
            while (toCollectFiles.TryTake(out var entry))
            {
                try
                {
                    HandleSingleFile(entry);
                }
                catch (Exception e)
                {
                    // One bad record must not stop the worker: the job is done only once the bag is empty.
                    EngineLog.Error($"File check of {entry.file} failed: {e.Message}");
                }
            }
        }
        finally
        {
            lock (lockWorkerCount) _runningWorker--;
        }
    }
}
