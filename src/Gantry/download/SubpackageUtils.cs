using Gantry.Lua;

namespace Gantry.Download;

/// <summary>The scripts' facade over the download jobs (background downloads, jobs by file-name patterns, the time-out estimate) and the records of files needed on demand.</summary>
[LuaExport]
public static class SubpackageUtils
{
    public static void SetTimeoutEstimateSpeed(int bytesPerSec) => DownloadConfig.TimeoutEstimateSpeed = bytesPerSec;

    /// <summary>The phase of play stamped on the files needed from now on (development builds record them).</summary>
    public static void SetRecordOrder(int order)
    {
        if (ResRequireInfoCollection.Instance is { } records) records.currentOrder = order;
    }

    /// <summary>Merges this run's records of needed files into the stored ones and uploads them; false when nothing was stored.</summary>
    public static bool SendRecordsToServer() => ResRequireInfoCollection.Instance?.Submit() ?? false;

    /// <summary>The background download ("_playing") is registered with the executor.</summary>
    public static bool IsDownloadingByUser() =>
        Manager?.playingJob is { } playing && !DownloadExecutor.IsDestroyed && DownloadExecutor.Instance?.IsJobRegistered(playing) == true;

    /// <summary>
    /// A new job of that name over the collection's entries whose path matches the include pattern and
    /// not the exclude one. The patterns are read first, so a malformed one leaves a job of that name as it was.
    /// </summary>
    public static DownloadJob? CreateJob(string name, int priority, bool includeDone, string? includeRegStr, string? excludeRegStr)
    {
        if (Manager is not { } manager) return null;
        var include = ResDownloadManager.PathPattern(includeRegStr);
        var exclude = ResDownloadManager.PathPattern(excludeRegStr);
        var job = manager.CreateResJob(name, priority);
        manager.FillJob(job, includeDone, include, exclude);
        return job;
    }

    public static void DisposeJob(string name) => Manager?.DisposeJob(name);

    public static DownloadJob? GetJob(string name) => Manager?.GetJobByName(name);

    private static ResDownloadManager? Manager => ResDownloadManager.Instance;
}
