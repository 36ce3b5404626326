using System.Collections.Concurrent;
using System.Globalization;
using Gantry.Runtime;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;

namespace Gantry.Download;

/// <summary>
/// Statistics of finished download tries and diagnostic events about slow and failed downloads,
/// rate-limited and composed only in runs the server's patch version picks by chance. Items
/// report from any thread; the executor drains the reports once per pass on the main thread.
/// Composed events go to the log.
/// </summary>
public sealed class DownloadMonitor : DestroyableSingleton<DownloadMonitor>
{
    public const string EVENT_LOW_SPEED = "low_speed";
    public const string EVENT_FAILED = "failed";
    public const string EVENT_SUBPKG_PROGRESS = "subpkg_progress";
    public const int kEventTimesTooMany = 15;
    public const float kEventIntervalIfTooMany = 15f;
    public const long kTooSmallFileSize = 51200;

    private readonly ConcurrentBag<SingleDownloadResult> resultBag = [];
    private readonly ConcurrentDictionary<int, ConcurrentBag<string[]>> cacheDict = new();
    private int _succCount;
    private int _failCount;
    private long _succSize;
    private long _failSize;
    private float _succElapsed;
    private float _failElapsed;
    private int _eventSent;
    private float _lastSentTime = -1;

    /// <summary>Bytes per second below which a successful download counts as slow; lowered by each slow one.</summary>
    public float kLowSpeedThreshold { get; private set; } = 20480f;

    public bool logEnabled { get; private set; }

    public int succCount => _succCount;

    public int failCount => _failCount;

    /// <summary>Any thread: queues the result of one finished try.</summary>
    public void OnSingleDownloadFinish(bool succ, DownloadItem item) =>
        resultBag.Add(new SingleDownloadResult(item.urlDetail, succ, item.fileInfo.size, item.elapsedTime, item.errorCode, item.downloadError, item.downloadRespCode));

    public void Poll()
    {
        while (resultBag.TryTake(out var result)) HandleDownloadResult(result);
    }

    public void DecideLogEnabled(float chance) => logEnabled = Random.Shared.NextSingle() < chance;

    /// <summary>Without force, events beyond the 15th pass only when 15 s have gone by since the last one composed.</summary>
    public bool TrySendEvent(bool force, string name, params string[] args)
    {
        if (!logEnabled) return false;
        if (!force && _eventSent++ >= kEventTimesTooMany && Now - _lastSentTime <= kEventIntervalIfTooMany) return false;
        SendEvent(name, args);
        return true;
    }

    public void SendEvent(string name, string[] args)
    {
        var fields = GetArray(4 + args.Length);
        fields[0] = _succCount.ToString(CultureInfo.InvariantCulture);
        fields[1] = _failCount.ToString(CultureInfo.InvariantCulture);
        fields[2] = GetSpeedTextKB(_succSize, _succElapsed);
        fields[3] = GetSpeedTextKB(_failSize, _failElapsed);
        args.CopyTo(fields, 4);
        EngineLog.Info($"Download event {name}: {string.Join(", ", fields)}");
        PutArray(fields);
        _lastSentTime = Now;
    }

    public void UpdateCommonInfo(bool succ, long size, float elapsed)
    {
        if (succ)
        {
            _succCount++;
            _succSize += size;
            _succElapsed += elapsed;
        }
        else
        {
            _failCount++;
            _failSize += size;
            _failElapsed += elapsed;
        }
    }

    public static float GetSpeed(long size, float time) => time <= 0 ? -1 : size / time;

    public static string SpeedToText(float speed) => speed.ToString("F2", CultureInfo.InvariantCulture);

    public static string GetSpeedTextKB(long size, float time) => SpeedToText(time <= 0 ? -1f / 1024 : size / time / 1024);

    public string[] GetArray(int length) =>
        cacheDict.GetOrAdd(length, _ => []).TryTake(out var array) ? array : new string[length];

    public void PutArray(string[] array) => cacheDict.GetOrAdd(array.Length, _ => []).Add(array);

    public override void Destroy()
    {
    }

    private static float Now => Time.RealtimeSinceStartup;

    private void HandleDownloadResult(SingleDownloadResult result)
    {
        UpdateCommonInfo(result.succ, result.size, result.time);
        if (!result.succ)
        {
            TrySendEvent(false, EVENT_FAILED, result.url, result.errorCode.ToString(), result.downloadError ?? "", result.respCode.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (result.time <= 0) return;
        var speed = result.size / result.time;
        if (speed <= 0 || result.size <= kTooSmallFileSize || speed >= kLowSpeedThreshold) return;
        TrySendEvent(false, EVENT_LOW_SPEED, result.url, SpeedToText(speed / 1024));
        kLowSpeedThreshold *= 0.8f;
    }
}
