using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Formats;

namespace Gantry.Download;

/// <summary>The outcome of one download request.</summary>
public delegate void DownloadCompeleteHandler(bool isSucc, string? error, long respCode, float elapsed);

/// <summary>
/// One HTTP GET of one file into one path, reported once. The time-out follows from the size and a
/// shared speed estimate; a stall in the progress names the time-out; a resumed download asks only
/// for the missing tail ("Range") into "&lt;path&gt;.temp" and joins it to the target afterwards.
/// The request runs on the thread pool and reports on the worker that ends it; the download
/// executor whose pool the client came from tracks it, so a request still running when that
/// executor goes is ended unreported.
/// </summary>
public sealed class DownloadClient
{
    public const string TempFileSuffix = ".temp";
    public const int RangeNotSatisfiable = 416;
    public const int PartialContent = 206;
    public const int Ok = 200;

    /// <summary>The longest time-out in seconds: about 46 days, within what a request timer can wait.</summary>
    public const int kMaxTimeoutSec = 4_000_000;

    private readonly DownloadExecutor owner;
    private volatile DownloadFileRequest? request;
    private bool isProgressStuck;
    private float donePart;
    private string? appendTempFile;
    private long realAppendOffset;
    private bool alreadyComplete;

    public string url { get; set; } = "";

    public string path { get; set; } = "";

    /// <summary>Expected size in bytes; negative when unknown.</summary>
    public long size { get; set; }

    public bool isClientDone { get; set; }

    /// <summary>Share of the file present, 0 to 1, a resumed part included.</summary>
    public float progress
    {
        get => request is { } running ? ShareOf(running.downloadProgress) : donePart;
        set => donePart = value;
    }

    public float sendTime { get; set; } = -1;

    /// <summary>Whole seconds the request may take.</summary>
    public int timeout { get; set; }

    public long httpRespCode { get; set; }

    /// <summary>The MD5 text of the target when this request wrote all of it, else null (the check then reads the file).</summary>
    public string? fileMD5 { get; private set; }

    internal DownloadClient(DownloadExecutor owner) => this.owner = owner;

    public DownloadCompeleteHandler? OnClientCompeleted { get; private set; }

    /// <summary>The request time-out for a file: its size at the estimated speed, rounded up, plus the minimum; at most <see cref="kMaxTimeoutSec"/>.</summary>
    public static int TimeoutFor(long size) =>
        (int)Math.Min(Math.Ceiling(size / (double)DownloadConfig.TimeoutEstimateSpeed) + DownloadConfig.kMinTimoutSec, kMaxTimeoutSec);

    public void Reset(string url, string path, long size, bool enableRangeDownload)
    {
        this.url = url;
        this.path = path;
        this.size = size;
        isClientDone = false;
        timeout = TimeoutFor(size);
        progress = 0;
        sendTime = -1;
        Clear();
        isProgressStuck = false;
        appendTempFile = null;
        realAppendOffset = 0;
        alreadyComplete = false;
        fileMD5 = null;
        // A link at the name is never the base of a resume: appending would write where it leads.
        if (!enableRangeDownload || size <= 0 || StagingFile.IsLink(path)) return;
        var length = FileUtils.GetFileSize(path);
        if (length < 0 || length > size) return;
        realAppendOffset = length;
        progress = realAppendOffset / (float)size;

        // A file already at full length has nothing left to ask for: it goes straight to the check.
        alreadyComplete = length == size;
    }

    /// <summary>Sends the request at once, on the thread pool, tracked by the executor the client came from; any thread.</summary>
    public void SendRequest(DownloadCompeleteHandler callback)
    {
        OnClientCompeleted = callback;
        _ = Task.Run(DownloadAsync);
    }

    /// <summary>Reports the outcome once; later calls do nothing.</summary>
    public void DoCallback(bool succ, string? error, long respCode, float elapsed)
    {
        if (isClientDone) return;
        isClientDone = true;
        OnClientCompeleted?.Invoke(succ, error, respCode, elapsed);
    }

    public void Abort() => request?.Abort();

    public void Clear() => ClearWebRequset();

    public void ClearWebRequset()
    {
        request?.Dispose();
        request = null;
    }

    private async Task DownloadAsync()
    {
        if (alreadyComplete)
        {
            DoCallback(true, null, 0, 0.1f);
            return;
        }
        if (MakeFolder() is { } failure)
        {
            DoCallback(false, failure, 0, 0.1f);
            return;
        }
        OnPreDownload();
        var resuming = realAppendOffset > 0;
        if (resuming) appendTempFile = path + TempFileSuffix;
        // Bound before it is tracked, so an executor going away in between finds it to abort.
        var current = request = new DownloadFileRequest(url, appendTempFile ?? path, timeout, realAppendOffset, size);
        if (!owner.BeginTransfer(this))
        {
            ClearWebRequset();
            return;
        }
        sendTime = Now;
        await current.RunAsync().ConfigureAwait(false);
        // An executor destroyed meanwhile (the application quitting) ended the transfer: it is not reported.
        if (!owner.EndTransfer(this)) return;
        var succ = !current.isNetworkError && !current.isHttpError;
        var error = current.error;
        httpRespCode = current.responseCode;
        donePart = ShareOf(current.downloadProgress);
        if (Now - sendTime + 0.1f > timeout)
        {
            isProgressStuck = IsStuck(current);
            error = isProgressStuck ? "progress_stuck_timeout" : "timeout";
            OnTimeOut();
        }
        var contentRangeStart = current.contentRangeStart;
        if (succ && (!resuming || httpRespCode == Ok)) fileMD5 = current.bodyMD5;
        ClearWebRequset();
        var elapsed = Math.Max(0.1f, Now - sendTime);
        OnPostDownload(succ, contentRangeStart);
        DoCallback(succ, error, httpRespCode, elapsed);
    }

    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>Makes the target's folder; the reason when it cannot be made (a file in its place, no rights), so the try fails instead of the pass.</summary>
    private string? MakeFolder()
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The folder of {path} cannot be made: {e.Message}";
        }
    }

    /// <summary>A file at the target stays only as the base of a resumed download shorter than the whole.</summary>
    private void OnPreDownload()
    {
        if (!File.Exists(path)) return;
        if (realAppendOffset > 0 && FileUtils.GetFileSize(path) < size) return;
        FileUtils.DelFile(path);
    }

    /// <summary>The share of the whole file present when the request has <paramref name="requestShare"/> of its body.</summary>
    private float ShareOf(float requestShare) =>
        realAppendOffset > 0 ? (requestShare * (size - realAppendOffset) + realAppendOffset) / size : requestShare;

    /// <summary>Data had come, but none for longer than the stall threshold (longer the further the file got).</summary>
    private bool IsStuck(DownloadFileRequest current)
    {
        var share = ShareOf(current.downloadProgress);
        return share > 0 && current.SecondsSinceData > (share + 1) * DownloadConfig.ProgressStuckTimeThreshold;
    }

    /// <summary>A time-out of a download that was still receiving data lowers the shared speed estimate, down to 1 KB/s.</summary>
    private void OnTimeOut()
    {
        if (isProgressStuck) return;
        owner.CountTimeout();
        DownloadConfig.TimeoutEstimateSpeed = Math.Max((int)(DownloadConfig.TimeoutEstimateSpeed * 0.95), 1024);
    }

    /// <summary>
    /// Joins a resumed part to the target: appended only when the server sent the part that starts
    /// at the offset (206 with that Content-Range); a whole body (200, Range ignored) replaces the
    /// target; a 416 drops the target so the next try downloads it whole; anything else is dropped.
    /// </summary>
    private void OnPostDownload(bool succ, long contentRangeStart)
    {
        if (realAppendOffset <= 0) return;
        var temp = appendTempFile!;
        try
        {
            if (httpRespCode == RangeNotSatisfiable) FileUtils.DelFile(path);
            else if (succ && httpRespCode == PartialContent && contentRangeStart == realAppendOffset && File.Exists(temp)) Append(temp);
            else if (succ && httpRespCode == Ok && File.Exists(temp)) File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Joining the resumed part of {path} failed: {e.Message}");
        }
        FileUtils.DelFile(temp);
    }

    private void Append(string temp)
    {
        using var target = StagingFile.OpenToAppend(path);
        using var part = File.OpenRead(temp);
        part.CopyTo(target, Math.Max(1, DownloadConfig.RangeDownloadCombineFileBufferSize));
    }
}
