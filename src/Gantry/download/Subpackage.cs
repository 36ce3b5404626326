using System.Collections;
using System.Diagnostics;
using Gantry.Config;
using Gantry.Runtime;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Sdk;

namespace Gantry.Download;

/// <summary>
/// The on-demand fetch: a load that needs a patch file not downloaded yet queues it in "_instant"
/// (ahead of every other job) and waits. A synchronous wait holds the main thread and pumps the
/// executor itself; an asynchronous one yields a frame at a time and turns into a held wait after
/// 3.5 s. A wait gives up after <see cref="DownloadConfig.OnDemandMaxFailedTries"/> failed downloads
/// of its file or <see cref="DownloadConfig.OnDemandMaxWaitSeconds"/> seconds: it then asks the
/// player to go on (the file keeps downloading) or quit, and the load reads what is there.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class Subpackage : DestroyableSingleton<Subpackage>, IOnDemandFetcher
{
    [LuaMember]
    public const string kKeySyncHang = "kKeySyncHang";
    [LuaMember]
    public const string kKeyAsyncHang = "kKeyAsyncHang";
    [LuaMember]
    public const string kSubpackageDamagedFileCount = "kSubpackageDamagedFileCount";
    [LuaMember]
    public const int kSleepMs = 1;

    private readonly Dictionary<ResFileInfo, float> _syncWaitDict = [];
    private readonly Dictionary<ResFileInfo, float> _asyncWaitDict = [];
    private readonly List<ResFileInfo> _removeFromAsyncWait = [];
    private float _lastCheckAsyncHangTime = -1;
    private int _giveUpBoxId = -1;

    [LuaMember]
    public Subpackage() => assistant = new SubpackageAssistant(() => asyncWaitSize + syncWaitSize);

    public SubpackageAssistant assistant { get; }

    [LuaMember]
    public bool isInited { get; private set; }

    public DownloadJob? instantJob { get; private set; }

    [LuaMember]
    public long syncWaitSize { get; private set; }

    [LuaMember]
    public long asyncWaitSize { get; private set; }

    /// <summary>Takes the on-demand job and becomes the resource index's fetcher.</summary>
    public void Init(DownloadJob job)
    {
        instantJob = job;
        job.SetWorkingCallback(OnWorking);
        assistant.Init();
        isInited = true;
        if (ResProviderManager.Instance is { } index) index.OnDemandFetcher = this;
    }

    /// <summary>Returns once the file is downloaded and verified, at once when it is not a patch file or is done already.</summary>
    [LuaMember]
    public void EnsureReadySync(string path)
    {
        if (EnqueueSync(path) is { providerType: ProviderType.Patch } entry) WaitSync(entry);
    }

    public ResFileInfo? EnqueueSync(string path)
    {
        var entry = ResProviderManager.Instance?.GetResFileInfo(path);
        if (entry is { providerType: ProviderType.Patch, isDone: false }) EnqueueSync(entry);
        return entry;
    }

    public void EnqueueSync(ResFileInfo entry)
    {
        if (!_syncWaitDict.TryAdd(entry, Now)) return;
        syncWaitSize += entry.size;
        SendToDownloader(entry, true);
    }

    /// <summary>Holds the main thread, pumping the executor every millisecond, until the file is done or the wait gives up.</summary>
    public void WaitSync(ResFileInfo entry)
    {
        if (!entry.isDone)
        {
            var began = _syncWaitDict.GetValueOrDefault(entry, Now);
            assistant.OnHangBegin(kKeySyncHang);
            while (!entry.isDone && !GiveUpIfTooLong(entry, began))
            {
                assistant.OnHangTick();
                Executor?.Poll();
                Hold();
            }
            assistant.OnHangEnd(kKeySyncHang);
        }
        if (_syncWaitDict.Remove(entry)) syncWaitSize -= entry.size;
    }

    public bool NeedDownload(string path, out ResFileInfo? entry)
    {
        entry = ResProviderManager.Instance?.GetResFileInfo(path);
        return entry is { providerType: ProviderType.Patch, isDone: false };
    }

    /// <summary>Waits a frame at a time; the once-a-second check turns waits older than 3.5 s into a held wait.</summary>
    public IEnumerator EnsureReadyAsync(ResFileInfo entry)
    {
        if (entry.isDone) yield break;
        if (_asyncWaitDict.TryAdd(entry, Now))
        {
            asyncWaitSize += entry.size;
            SendToDownloader(entry, true);
        }
        var began = _asyncWaitDict[entry];
        yield return null;
        while (true)
        {
            CheckAsyncHang();
            if (entry.isDone || GiveUpIfTooLong(entry, began)) break;
            yield return null;
        }
        if (_asyncWaitDict.Remove(entry)) asyncWaitSize -= entry.size;
    }

    public void CheckAsyncHang()
    {
        var now = Now;
        if (now < _lastCheckAsyncHangTime + 1) return;
        _lastCheckAsyncHangTime = now;
        if (!_asyncWaitDict.Values.Any(began => now - began > DownloadConfig.kAsyncHangThreshold)) return;
        assistant.OnHangBegin(kKeyAsyncHang);
        while (_asyncWaitDict.Count > 0)
        {
            Hold();
            assistant.OnHangTick();
            Executor?.Poll();
            _removeFromAsyncWait.Clear();
            foreach (var (entry, began) in _asyncWaitDict)
            {
                if (entry.isDone || GiveUpIfTooLong(entry, began)) _removeFromAsyncWait.Add(entry);
            }
            foreach (var entry in _removeFromAsyncWait)
            {
                _asyncWaitDict.Remove(entry);
                asyncWaitSize -= entry.size;
            }
        }
        assistant.OnHangEnd(kKeyAsyncHang);
    }

    /// <summary>Queues the file in the on-demand job and starts the job; a development build notes a file needed now, with its other-Lua-folder twin.</summary>
    public void SendToDownloader(ResFileInfo entry, bool tohead)
    {
        if (!GameConfig.IsPublishVersion && tohead && ResRequireInfoCollection.Instance is { } records)
        {
            records.OnFileRequire(entry.file);
            if (entry.file.Contains("lua32", StringComparison.Ordinal)) records.OnFileRequire(entry.file.Replace("lua32", "lua64", StringComparison.Ordinal));
            else if (entry.file.Contains("lua64", StringComparison.Ordinal)) records.OnFileRequire(entry.file.Replace("lua64", "lua32", StringComparison.Ordinal));
        }
        if (instantJob is not { } job)
        {
            EngineLog.Error($"{entry.file} is needed before the on-demand job exists; it cannot be downloaded now");
            return;
        }
        job.AddRequest(entry);
        job.Start();
    }

    /// <summary>The on-demand job's progress, offered to the progress events.</summary>
    public void OnWorking(long bytes)
    {
        if (instantJob is not { } job) return;
        assistant.TrySendProgressEvent(job.sizeTotalMB, job.sizeDoneMB);
    }

    /// <summary>Counts a damaged file in the player preferences; the path is not kept.</summary>
    [LuaMember]
    public void SetFileDamaged(string path)
    {
        var preferences = Application.RequireCurrent().Preferences;
        preferences.SetInt(kSubpackageDamagedFileCount, preferences.GetInt(kSubpackageDamagedFileCount, 0) + 1);
        preferences.Save();
    }

    public override void Destroy()
    {
    }

    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>
    /// Holds the main thread for a millisecond. Real time passes meanwhile; an engine whose clock
    /// the host steps by hand (a headless run) gets no frame in which to step it, so the wait
    /// steps it by the time that passed, and the executor's timing goes on.
    /// </summary>
    private static void Hold()
    {
        var started = Stopwatch.GetTimestamp();
        Thread.Sleep(kSleepMs);
        if (FrameLoop.Current?.Time.Clock is ManualClock clock) clock.Advance(Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    private static DownloadExecutor? Executor => DownloadExecutor.Instance;

    /// <summary>
    /// True once the file failed too often or the wait lasted too long; the player is then asked,
    /// once at a time, whether to go on (the job keeps trying in the background) or quit.
    /// </summary>
    private bool GiveUpIfTooLong(ResFileInfo entry, float began)
    {
        var failed = instantJob?.GetFailTimes(entry) ?? 0;
        var waited = Now - began;
        if (failed < DownloadConfig.OnDemandMaxFailedTries && waited < DownloadConfig.OnDemandMaxWaitSeconds) return false;
        EngineLog.Error($"On-demand download of {entry.file} gave up after {failed} failed downloads and {waited:F1} s");
        if (NativeUtils.GetPromptBox(_giveUpBoxId) is null) _giveUpBoxId = DownloadUtils.ShowRetryDownloadBox(OnGiveUpAnswered);
        return true;
    }

    /// <summary>Going on gives every on-demand file its full count of tries again.</summary>
    private void OnGiveUpAnswered(bool goOn)
    {
        _giveUpBoxId = -1;
        if (goOn) instantJob?.ClearFailTimes();
        else NativeUtils.ExitApp(false);
    }
}
