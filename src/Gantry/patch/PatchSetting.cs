using Gantry.Engine.App;
using Gantry.Runtime;

namespace Gantry.Patch;

/// <summary>The tunable numbers of the self-update, read from the preferences once per run.</summary>
public static class PatchSetting
{
    public const string ShowPatchRetryConfirmBoxTimeKey = "ShowPatchRetryConfirmBoxTimeKey";
    public const string PatchAutoDownloadSizeWIFIKey = "PatchAutoDownloadSizeWIFIKey";
    public const string PatchAutoDownloadSizeDataKey = "PatchAutoDownloadSizeDataKey";

    /// <summary>Seconds of silent retrying of the version and list fetches before each failure asks.</summary>
    public static int ShowPatchRetryConfirmBoxTime => Values.RetryConfirmBoxTime;

    /// <summary>Bytes up to which a patch download on Wi-Fi or cable starts without asking.</summary>
    public static int PatchAutoDownloadSizeWIFI => Values.AutoDownloadSizeWifi;

    /// <summary>Bytes up to which a patch download on mobile data starts without asking.</summary>
    public static int PatchAutoDownloadSizeData => Values.AutoDownloadSizeData;

    private static Settings Values => RuntimeScope.Current.GetOrCreateSingleton<Settings>();

    private sealed class Settings
    {
        public Settings()
        {
            var preferences = Application.RequireCurrent().Preferences;
            RetryConfirmBoxTime = preferences.GetInt(ShowPatchRetryConfirmBoxTimeKey, 30);
            AutoDownloadSizeWifi = preferences.GetInt(PatchAutoDownloadSizeWIFIKey, 0);
            AutoDownloadSizeData = preferences.GetInt(PatchAutoDownloadSizeDataKey, 0);
        }

        public int RetryConfirmBoxTime { get; }

        public int AutoDownloadSizeWifi { get; }

        public int AutoDownloadSizeData { get; }
    }
}
