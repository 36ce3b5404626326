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

    // Floats from 2^31 on are 256 or more apart, so each is the nearest float of some multiple of 100.
    private const float EveryFloatAHundredFrom = 2147483648f;

    private readonly HashSet<string> _hangMask = new(StringComparer.Ordinal);
    private readonly List<TimeSpan> _hangSpans = [];
    private readonly Func<long> awaitedBytes;
    private bool _inited;
    private bool _isInHang;
    private float _curHangBeginTime = -1;
    private float _curHangEndTime = -1;
    private Routine? _coDelaySpinnerAction;
    private float _lastSpinnerMB = -1;
    private float _reportTotalMB = float.NaN;
    private float _reportedUpToMB = float.NegativeInfinity;

    /// <param name="awaitedBytes">the bytes of every file a wait is holding for.</param>
    public SubpackageAssistant(Func<long> awaitedBytes) => this.awaitedBytes = awaitedBytes;

    /// <summary>A past hang, in real seconds since start-up.</summary>
    public readonly record struct TimeSpan(float begin, float end);

    public bool isSpinnerVisible { get; private set; }

    /// <summary>While true hangs are not tracked; nothing sets it.</summary>
    public bool inForegroundDownloading { get; set; }

    /// <summary>The progress thresholds still to report, lowest first; worked out as they are read, so any total costs the same.</summary>
    public IEnumerable<float> reportList
    {
        get
        {
            for (var mark = NextMark(_reportedUpToMB); mark is { } reached; mark = NextMark(reached)) yield return reached;
        }
    }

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

    /// <summary>
    /// Thresholds in megabytes: 10, 50, then every 100 below the total, then 50 and 10 before the end,
    /// and the end, each only above the one before; none for a total that is not a finite number.
    /// </summary>
    public void SetReportList(float totalMB)
    {
        _reportTotalMB = float.IsFinite(totalMB) ? totalMB : float.NaN;
        _reportedUpToMB = float.NegativeInfinity;
    }

    /// <summary>Once the lowest threshold left is reached, one event, and every threshold up to <paramref name="doneMB"/> is dropped.</summary>
    public void TrySendProgressEvent(float totalMB, float doneMB)
    {
        if (NextMark(_reportedUpToMB) is not { } first || !(doneMB >= first)) return;
        _reportedUpToMB = doneMB;
        DownloadMonitor.Instance?.TrySendEvent(true, DownloadMonitor.EVENT_SUBPKG_PROGRESS, inForegroundDownloading ? "foreground" : "background",
            totalMB.ToString("F2", CultureInfo.InvariantCulture), doneMB.ToString("F2", CultureInfo.InvariantCulture));
    }

    public void Destroy()
    {
    }

    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>The lowest threshold above <paramref name="after"/>, or null.</summary>
    private float? NextMark(float after)
    {
        var total = _reportTotalMB;
        if (float.IsNaN(total)) return null;
        if (total > 10 && after < 10) return 10;
        if (total > 50 && after < 50) return 50;
        if (NextHundred(after, total) is { } hundred) return hundred;
        var beforeEnd = LastHundredBelow(total) ?? (total > 50 ? 50 : total > 10 ? 10 : float.NegativeInfinity);
        foreach (var mark in (ReadOnlySpan<float>)[total - 50, total - 10, total])
        {
            if (mark > beforeEnd && mark > after) return mark;
        }
        return null;
    }

    /// <summary>The lowest multiple of 100 (as a float) above <paramref name="after"/> and below the total.</summary>
    private static float? NextHundred(float after, float total)
    {
        float mark;
        if (after >= EveryFloatAHundredFrom) mark = MathF.BitIncrement(after);
        else
        {
            var k = Math.Max(1, Math.Floor(after / 100.0) + 1);
            while ((mark = (float)(100 * k)) <= after) k++;
        }
        return mark < total ? mark : null;
    }

    /// <summary>The highest multiple of 100 (as a float) below the total, or null.</summary>
    private static float? LastHundredBelow(float total)
    {
        if (total > EveryFloatAHundredFrom) return MathF.BitDecrement(total);
        var k = Math.Ceiling(total / 100.0) - 1;
        while (k >= 1 && (float)(100 * k) >= total) k--;
        return k >= 1 ? (float)(100 * k) : null;
    }

    private IEnumerator DelaySpinner(bool visible, float seconds)
    {
        yield return new WaitSeconds(seconds);
        _coDelaySpinnerAction = null;
        DoSetSpinner(visible);
    }
}
