using Gantry.Engine.Core;
using Gantry.Resource;
using Gantry.Formats;

namespace Gantry.Download;

/// <summary>
/// The download of one file for the executor: it picks the server, drives a client, checks the
/// file's size and MD5 on the worker that finished the transfer, and makes three tries in all, one
/// second apart, walking the URL group; a retry starts from its timer. The file is written under
/// <see cref="StagingSuffix"/> beside its target and takes the target's name only once its check
/// passed, so a run killed before the check never leaves an unchecked file where the next start
/// looks for finished ones. Its end, success or the last failure, is handed to its executor from
/// the thread it happened on; <see cref="state"/> is atomic.
/// </summary>
public sealed class DownloadItem
{
    public const int kRetryDelayMs = 1000;

    /// <summary>Suffix of the name a file is downloaded (and resumed) under until it is checked.</summary>
    public const string StagingSuffix = ".download";

    private readonly DownloadExecutor executor;
    private readonly DownloadMonitor? monitor;
    private readonly bool isLargeFile;
    private int stateValue = (int)DownloadState.NotStarted;
    private int urlGroupIndex = -1;
    private float mStagingProgress;
    private volatile DownloadClient? mDownloadClient;
    private string? writtenMD5;

    public DownloadItem(DownloadExecutor executor, string name, DownloadUrlGroup urlGroup, string urlDetail, ResFileInfo fileInfo)
    {
        this.executor = executor;
        this.name = name;
        this.urlGroup = urlGroup;
        this.urlDetail = urlDetail;
        this.fileInfo = fileInfo;
        monitor = DownloadMonitor.Instance;
        isLargeFile = fileInfo.size >= DownloadConfig.UseRangeDownloadFizeSize;
    }

    public DownloadState state => (DownloadState)Volatile.Read(ref stateValue);

    public string name { get; }

    public ResFileInfo fileInfo { get; }

    public DownloadUrlGroup urlGroup { get; }

    public string urlDetail { get; }

    public string? downloadError { get; private set; }

    private string? triedUrl;

    public long downloadRespCode { get; private set; }

    public float elapsedTime { get; private set; } = -1;

    public DownloadErrorCode errorCode { get; private set; }

    /// <summary>Failed tries so far.</summary>
    public int mTryCount { get; private set; }

    public bool IsDone => state is DownloadState.Succ or DownloadState.Fail;

    public bool IsSucc => state == DownloadState.Succ;

    /// <summary>The client's progress while one is bound (and remembered), else the last one known.</summary>
    public float progress
    {
        get
        {
            if (mDownloadClient is { } client) mStagingProgress = client.progress;
            return mStagingProgress;
        }
    }

    public int GetRetryDelay() => kRetryDelayMs;

    public void SetState(DownloadState value) => Volatile.Write(ref stateValue, (int)value);

    /// <summary>Starts a try; called by the executor for the first one and by the retry timer for the others.</summary>
    public void Start()
    {
        SetState(DownloadState.Downloading);
        InitClientAndSendRequest();
    }

    /// <summary>Ends the try: an end for good goes to the executor, a failure with tries left starts the next after the delay.</summary>
    public void FinishAndRetry(bool succ, bool allowRetry)
    {
        Finish(succ, allowRetry);
        if (IsDone) executor.OnItemDone(this);
        else if (state == DownloadState.Waiting) RetryAfterDelay();
    }

    /// <summary>The client's report, on the worker that ended the transfer, where a transfer that worked is checked too.</summary>
    public void OnClientCompelete(bool isSucc, string? error, long respCode, float elapsed)
    {
        downloadError = error;
        downloadRespCode = respCode;
        elapsedTime = elapsed;
        if (mDownloadClient is { } client)
        {
            mStagingProgress = client.progress;
            writtenMD5 = client.fileMD5;
            // Unbound before it goes back to the pool, so the main thread's progress read never sees another file's client.
            mDownloadClient = null;
            executor.PutClient(client);
        }
        urlGroup.OnUrlFinish(urlGroupIndex, isSucc);
        if (isSucc)
        {
            SetState(DownloadState.Writing);
            CheckFile();
            return;
        }
        if (DownloadConfig.DelFileAfterFailure) FileUtils.DelFile(StagingPathOf(fileInfo));
        FinishAndRetry(false, true);
    }

    /// <summary>Where the file of <paramref name="entry"/> is written until its check passes.</summary>
    private static string StagingPathOf(ResFileInfo entry) => entry.fullPath + StagingSuffix;

    private void InitClientAndSendRequest()
    {
        var resume = executor.LargeFileFailsOf(urlDetail) > DownloadConfig.UseRangeDownloadRetryCount;
        var baseUrl = urlGroupIndex < 0 ? urlGroup.GetDefaultUrl(out urlGroupIndex) : urlGroup.ShiftUrl(ref urlGroupIndex);
        triedUrl = (baseUrl ?? "") + urlDetail;
        var client = mDownloadClient = executor.GetClient(triedUrl, StagingPathOf(fileInfo), fileInfo.size, resume);
        client.SendRequest(OnClientCompelete);
    }

    /// <summary>
    /// Size, then MD5 (the one computed while the body was written, when the request wrote the
    /// whole file), then the checked file takes the target's name. A full-length file with the
    /// wrong content is deleted: it can never be the base of a resumed download, and keeping it
    /// would make every later resume fail the same way.
    /// </summary>
    private void CheckFile()
    {
        var staging = StagingPathOf(fileInfo);
        var length = FileUtils.GetFileSize(staging);
        var ok = fileInfo.IsSameSize(length);
        if (!ok) errorCode = DownloadErrorCode.SizeNotSame;
        else if (!fileInfo.IsSameMD5(writtenMD5 ?? MD5Utils.CalculateFileMD5(staging)))
        {
            errorCode = DownloadErrorCode.MD5Mismatch;
            FileUtils.DelFile(staging);
            ok = false;
        }
        if (!ok && length > fileInfo.size) FileUtils.DelFile(staging);
        FinishAndRetry(ok && PutInPlace(staging), true);
    }

    private bool PutInPlace(string staging)
    {
        try
        {
            File.Move(staging, fileInfo.fullPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errorCode = DownloadErrorCode.WriteError;
            downloadError = $"The checked file cannot take the name {fileInfo.fullPath}: {e.Message}";
            return false;
        }
    }

    private void Finish(bool succ, bool allowRetry)
    {
        var next = DownloadState.Succ;
        if (!succ)
        {
            mTryCount++;
            // Every failed try is named, so a start that keeps failing to reach its server says why.
            var check = errorCode == DownloadErrorCode.Succ ? "" : $", {errorCode}";
            EngineLog.Warning($"Download of {triedUrl ?? urlDetail} failed (try {mTryCount}): status {downloadRespCode}{check}, {downloadError ?? "no error text"}");
            if (isLargeFile) executor.CountLargeFileFail(urlDetail);
            next = allowRetry && mTryCount <= DownloadConfig.kDownloadItemMaxTryCount ? DownloadState.Waiting : DownloadState.Fail;
        }
        monitor?.OnSingleDownloadFinish(succ, this);
        SetState(next);
    }

    private void RetryAfterDelay() =>
        _ = Task.Delay(GetRetryDelay()).ContinueWith(_ =>
        {
            if (state == DownloadState.Waiting && executor.Holds(this)) Start();
        }, TaskScheduler.Default);
}
