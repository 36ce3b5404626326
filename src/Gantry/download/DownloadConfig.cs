using Gantry.Runtime;
using Gantry.Engine.App;
using Gantry.Lua;

namespace Gantry.Download;

/// <summary>
/// The settings of the download engine: constants, values read from the player preferences once
/// per run at first use, and values the scripts read and change while the game runs. Code reads the
/// current value whenever it needs one, so a change takes effect at its next use.
/// </summary>
[LuaExport]
public static class DownloadConfig
{
    public const string kGroupInstant = "_instant";
    public const string kGroupPrePatch = "_prepatch";
    public const string kGroupPatch = "_patch";
    public const string kGroupPlaying = "_playing";
    public const string kGroupPatchInfo = "_patchInfo";

    public const int kPriorityInstant = 1;
    public const int kPriorityASyncLoad = 2;
    public const int kPriorityPopUp = 5;
    public const int kPriorityPatch = 10;
    public const int kPriorityNonNewbie = 10;

    /// <summary>Retries of one download item: three tries in all.</summary>
    public const int kDownloadItemMaxTryCount = 2;

    /// <summary>Seconds added to every request time-out.</summary>
    public const int kMinTimoutSec = 4;

    /// <summary>No new item is fed while this many are in flight.</summary>
    public const int kMaxWorkingCount = 20;

    public const string kMD5ThreadName = "MD5";

    public const float kDetectHangSec = 3f;
    public const float kMaxRecordSec = 3f;
    public const float kHandleHangThreshold = 0.75f;
    public const float kAsyncHangThreshold = 3.5f;
    public const float kIgnoreHangTime = 0.02f;

    public const string EnableSkipDoneFileKey = "EnableSkipDoneFile";
    public const string EnableCheckNetworkErrorKey = "CheckNetworkError";
    public const string EnableAutoForegroundDownloadKey = "AutoForegroundDownload";
    public const string UseRangeDownloadFizeSizeKey = "UseRangeDownloadFizeSizeKey";
    public const string UseRangeDownloadRetryCountKey = "UseRangeDownloadRetryCountKey";
    public const string DelFileAfterFailureKey = "DelFileAfterFailureKey";
    public const string RangeDownloadCombineFileBufferSizeKey = "RangeDownloadCombineFileBufferSizeKey";
    public const string ShowDamageFileTipKey = "ShowDamageFileTipKey";
    public const string MD5WorkerThreadsKey = "MD5WorkerThreads";
    public const string ActiveSwitchUrlFailCountKey = "ActiveSwitchUrlFailCount";
    public const string WindowsPartialMD5Key = "WindowsPartialMD5";
    public const string OnlyNewbieResKey = "OnlyNewbieRes";
    public const string LazyResRegexStrKey = "LazyResRegexStr";
    public const string OnDemandMaxFailedTriesKey = "OnDemandMaxFailedTries";
    public const string OnDemandMaxWaitSecondsKey = "OnDemandMaxWaitSeconds";

    public static DownloadCheckMethod kSubpkgCheckMethod { get => Values.SubpkgCheckMethod; set => Values.SubpkgCheckMethod = value; }

    /// <summary>Bytes per second assumed when a request's time-out is computed from its size; positive.</summary>
    public static int TimeoutEstimateSpeed
    {
        get => Values.TimeoutEstimateSpeed;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Values.TimeoutEstimateSpeed = value;
        }
    }

    /// <summary>Concurrency of the patch download; positive, as no download starts under a limit of 0.</summary>
    public static int DownloadThreadPatch
    {
        get => Values.DownloadThreadPatch;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Values.DownloadThreadPatch = value;
        }
    }

    /// <summary>Seconds without progress after which a request counts as stalled.</summary>
    public static float ProgressStuckTimeThreshold { get => Values.ProgressStuckTimeThreshold; set => Values.ProgressStuckTimeThreshold = value; }

    public static bool PollCheckInterval { get => Values.PollCheckInterval; set => Values.PollCheckInterval = value; }

    /// <summary>Least seconds between two scheduling passes.</summary>
    public static float PollInterval { get => Values.PollInterval; set => Values.PollInterval = value; }

    public static bool EnableSkipDoneFile { get => Values.EnableSkipDoneFile; set => Values.EnableSkipDoneFile = value; }

    public static bool EnableCheckNetworkError { get => Values.EnableCheckNetworkError; set => Values.EnableCheckNetworkError = value; }

    public static bool EnableAutoForegroundDownload { get => Values.EnableAutoForegroundDownload; set => Values.EnableAutoForegroundDownload = value; }

    /// <summary>Files of at least this many bytes are resumed after repeated failures.</summary>
    public static long UseRangeDownloadFizeSize { get => Values.UseRangeDownloadFizeSize; set => Values.UseRangeDownloadFizeSize = value; }

    /// <summary>Failed tries of a large file after which its downloads resume.</summary>
    public static int UseRangeDownloadRetryCount { get => Values.UseRangeDownloadRetryCount; set => Values.UseRangeDownloadRetryCount = value; }

    public static bool DelFileAfterFailure { get => Values.DelFileAfterFailure; set => Values.DelFileAfterFailure = value; }

    /// <summary>Copy buffer in bytes when a resumed part is appended.</summary>
    public static int RangeDownloadCombineFileBufferSize { get => Values.RangeDownloadCombineFileBufferSize; set => Values.RangeDownloadCombineFileBufferSize = value; }

    public static bool ShowDamageFileTip { get => Values.ShowDamageFileTip; set => Values.ShowDamageFileTip = value; }

    /// <summary>File-check workers per check; by default the processor count.</summary>
    public static int MD5WorkerThreads { get => Values.MD5WorkerThreads; set => Values.MD5WorkerThreads = value; }

    public static int ActiveSwitchUrlFailCount { get => Values.ActiveSwitchUrlFailCount; set => Values.ActiveSwitchUrlFailCount = value; }

    public static bool WindowsPartialMD5 { get => Values.WindowsPartialMD5; set => Values.WindowsPartialMD5 = value; }

    /// <summary>The patch download holds only the front of the list up to the packaged phase size; the rest downloads while playing.</summary>
    public static bool OnlyNewbieRes { get => Values.OnlyNewbieRes; set => Values.OnlyNewbieRes = value; }

    public static string kLazyResPrefix { get => Values.LazyResPrefix; set => Values.LazyResPrefix = value; }

    /// <summary>Failed downloads of one file after which an on-demand wait gives up and asks the player.</summary>
    public static int OnDemandMaxFailedTries { get => Values.OnDemandMaxFailedTries; set => Values.OnDemandMaxFailedTries = value; }

    /// <summary>Seconds after which an on-demand wait gives up and asks the player.</summary>
    public static float OnDemandMaxWaitSeconds { get => Values.OnDemandMaxWaitSeconds; set => Values.OnDemandMaxWaitSeconds = value; }

    private static readonly EngineSlot<Settings> slot = new(() => new Settings());

    private static Settings Values => slot.Value;

    private sealed class Settings
    {
        public Settings()
        {
            var stored = Application.Current?.Preferences;
            int Int(string key, int fallback) => stored?.GetInt(key, fallback) ?? fallback;
            bool Flag(string key, bool fallback) => Int(key, fallback ? 1 : 0) != 0;
            EnableSkipDoneFile = Flag(EnableSkipDoneFileKey, true);
            EnableCheckNetworkError = Flag(EnableCheckNetworkErrorKey, true);
            EnableAutoForegroundDownload = Flag(EnableAutoForegroundDownloadKey, false);
            UseRangeDownloadFizeSize = Int(UseRangeDownloadFizeSizeKey, 524288);
            UseRangeDownloadRetryCount = Int(UseRangeDownloadRetryCountKey, 3);
            DelFileAfterFailure = Flag(DelFileAfterFailureKey, false);
            RangeDownloadCombineFileBufferSize = Int(RangeDownloadCombineFileBufferSizeKey, 65536);
            ShowDamageFileTip = Flag(ShowDamageFileTipKey, true);
            MD5WorkerThreads = Int(MD5WorkerThreadsKey, Environment.ProcessorCount);
            ActiveSwitchUrlFailCount = Int(ActiveSwitchUrlFailCountKey, 20);
            WindowsPartialMD5 = Flag(WindowsPartialMD5Key, true);
            OnlyNewbieRes = Flag(OnlyNewbieResKey, true);
            LazyResPrefix = stored?.GetString(LazyResRegexStrKey, "_lazy") ?? "_lazy";
            OnDemandMaxFailedTries = Int(OnDemandMaxFailedTriesKey, 3);
            OnDemandMaxWaitSeconds = Int(OnDemandMaxWaitSecondsKey, 60);
        }

        public DownloadCheckMethod SubpkgCheckMethod { get; set; } = DownloadCheckMethod.MD5;
        public int TimeoutEstimateSpeed { get; set; } = 25600;
        public int DownloadThreadPatch { get; set; } = 10;
        public float ProgressStuckTimeThreshold { get; set; } = 30f;
        public bool PollCheckInterval { get; set; } = true;
        public float PollInterval { get; set; } = 0.01f;
        public bool EnableSkipDoneFile { get; set; }
        public bool EnableCheckNetworkError { get; set; }
        public bool EnableAutoForegroundDownload { get; set; }
        public long UseRangeDownloadFizeSize { get; set; }
        public int UseRangeDownloadRetryCount { get; set; }
        public bool DelFileAfterFailure { get; set; }
        public int RangeDownloadCombineFileBufferSize { get; set; }
        public bool ShowDamageFileTip { get; set; }
        public int MD5WorkerThreads { get; set; }
        public int ActiveSwitchUrlFailCount { get; set; }
        public bool WindowsPartialMD5 { get; set; }
        public bool OnlyNewbieRes { get; set; }
        public string LazyResPrefix { get; set; }
        public int OnDemandMaxFailedTries { get; set; }
        public float OnDemandMaxWaitSeconds { get; set; }
    }
}
