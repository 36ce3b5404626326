using System.Collections;
using System.Globalization;
using Gantry.Runtime;
using Gantry.Engine.Loop;
using Gantry.Sdk;

namespace Gantry.Download;

/// <summary>
/// Measures how long on-demand waits have held the main thread in the last three seconds and shows
/// the busy spinner, with the megabytes still awaited, when they took most of that time.
/// </summary>
public sealed class SubpackageAssistant
{
    public const float kJoinHangGap = 0.1f;
    public const float kSpinnerHideDelay = 0.5f;
    public const string SpinnerFormat = "{0}（{1:F2}MB）";

    private readonly HashSet<string> _hangMask = new(StringComparer.Ordinal);
    private readonly List<TimeSpan> _hangSpans = [];
    private readonly List<float> _reportList = [];
    private readonly Func<long> awaitedBytes;
    private bool _inited;
    private bool _isInHang;
    private float _curHangBeginTime = -1;
    private float _curHangEndTime = -1;
    private Routine? _coDelaySpinnerAction;
    private float _lastSpinnerMB = -1;

    /// <param name="awaitedBytes">the bytes of every file a wait is holding for.</param>
    public SubpackageAssistant(Func<long> awaitedBytes) => this.awaitedBytes = awaitedBytes;

    /// <summary>A past hang, in real seconds since start-up.</summary>
    public readonly record struct TimeSpan(float begin, float end);

    public bool isSpinnerVisible { get; private set; }

    /// <summary>While true hangs are not tracked; nothing sets it.</summary>
    public bool inForegroundDownloading { get; set; }

    public IReadOnlyList<float> reportList => _reportList;

    public void Init()
    {
        if (_inited) return;
        _inited = true;
        _hangSpans.Clear();
        _hangMask.Clear();
        isSpinnerVisible = false;
    }

    public void OnHangBegin(string key)
    {
        if (inForegroundDownloading) return;
        _hangMask.Add(key);
        if (_isInHang) return;
        _isInHang = true;
        var now = Now;
        if (_curHangEndTime > 0 && now - _curHangEndTime < kJoinHangGap)
        {
            // Two waits this close are one hang: the earlier begin stays.
            _curHangEndTime = -1;
            return;
        }
        if (_curHangBeginTime > 0 && _curHangEndTime - _curHangBeginTime > DownloadConfig.kIgnoreHangTime) _hangSpans.Add(new TimeSpan(_curHangBeginTime, _curHangEndTime));
        _curHangBeginTime = now;
        _curHangEndTime = -1;
    }

    public void OnHangEnd(string key)
    {
        if (inForegroundDownloading) return;
        _hangMask.Remove(key);
        if (_hangMask.Count > 0 || !_isInHang) return;
        _isInHang = false;
        if (_curHangBeginTime > 0) _curHangEndTime = Now;
    }

    public void OnHangTick()
    {
        if (inForegroundDownloading) return;
        if (GetHangSecDuringPastSec(DownloadConfig.kDetectHangSec) / DownloadConfig.kDetectHangSec > DownloadConfig.kHandleHangThreshold) TryHandleHang();
        TryUpdateSpinnerText();
    }

    /// <summary>Seconds of hang within the last <paramref name="seconds"/> (at most three), the running hang included.</summary>
    public float GetHangSecDuringPastSec(float seconds)
    {
        var now = Now;
        var windowStart = now - Math.Min(seconds, DownloadConfig.kMaxRecordSec);
        _hangSpans.RemoveAll(span => span.end < now - DownloadConfig.kMaxRecordSec);
        var total = 0f;
        foreach (var span in _hangSpans)
        {
            if (span.end >= windowStart) total += span.end - Math.Max(span.begin, windowStart);
        }
        if (_curHangBeginTime > 0)
        {
            var end = _isInHang ? now : _curHangEndTime;
            if (end >= windowStart) total += end - Math.Max(_curHangBeginTime, windowStart);
        }
        return total;
    }

    public float GetCurrentDuration() => _curHangBeginTime > 0 ? Now - _curHangBeginTime : 0;

    public void TryHandleHang()
    {
        if (isSpinnerVisible) return;
        DoSetSpinner(true);

        // The runner does not advance while the main thread is held, so the spinner stays up for the
        // whole wait and goes half a second after the frames resume.
        DoSetSpinnerDelay(false, kSpinnerHideDelay);
    }

    public void TryUpdateSpinnerText()
    {
        if (!isSpinnerVisible) return;
        var mb = awaitedBytes() / (float)ResDownloadManager.BytesPerMegabyte;
        if (Math.Abs(mb - _lastSpinnerMB) <= 0.005f) return;
        _lastSpinnerMB = mb;
        NativeUtils.SetSpinnerText(string.Format(CultureInfo.InvariantCulture, SpinnerFormat, "", mb));
    }

    public void DoSetSpinner(bool visible)
    {
        NativeUtils.SetSpinnerVisible(visible);
        isSpinnerVisible = visible;
    }

    public void DoSetSpinnerDelay(bool visible, float seconds)
    {
        ClearSpinnerDelayAction();
        _coDelaySpinnerAction = CoreRunner.GetRunner()?.StartRoutine(DelaySpinner(visible, seconds));
    }

    public void ClearSpinnerDelayAction()
    {
        if (_coDelaySpinnerAction is { } pending) CoreRunner.GetRunner()?.StopRoutine(pending);
        _coDelaySpinnerAction = null;
    }

    /// <summary>Thresholds in megabytes: 10, 50, then every 100 below the total, then 50 and 10 before the end, and the end.</summary>
    public void SetReportList(float totalMB)
    {
        _reportList.Clear();
        void Append(float value)
        {
            if (_reportList.Count == 0 || value > _reportList[^1]) _reportList.Add(value);
        }
        if (totalMB > 10) Append(10);
        if (totalMB > 50) Append(50);
        for (var mark = 100f; mark < totalMB; mark += 100) Append(mark);
        Append(totalMB - 50);
        Append(totalMB - 10);
        Append(totalMB);
    }

    public void TrySendProgressEvent(float totalMB, float doneMB)
    {
        if (_reportList.Count == 0) return;
        var reached = _reportList.FindLastIndex(mark => mark <= doneMB);
        if (reached > 0) _reportList.RemoveRange(0, reached);
        if (_reportList.Count == 0 || doneMB < _reportList[0]) return;
        DownloadMonitor.Instance?.TrySendEvent(true, DownloadMonitor.EVENT_SUBPKG_PROGRESS, inForegroundDownloading ? "foreground" : "background",
            totalMB.ToString("F2", CultureInfo.InvariantCulture), doneMB.ToString("F2", CultureInfo.InvariantCulture));
        _reportList.RemoveAt(0);
    }

    public void Destroy()
    {
    }

    private static float Now => Time.RealtimeSinceStartup;

    private IEnumerator DelaySpinner(bool visible, float seconds)
    {
        yield return new WaitSeconds(seconds);
        _coDelaySpinnerAction = null;
        DoSetSpinner(visible);
    }
}
