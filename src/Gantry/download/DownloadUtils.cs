using Gantry.Runtime;
using Gantry.Engine.App;
using Gantry.Engine.Loop;
using Gantry.Sdk;

namespace Gantry.Download;

/// <summary>
/// Watches the device's reachability for the executor (refreshed at most once a second) and, after
/// about 15 s without a network, shows a box that lets the player keep waiting or quit.
/// </summary>
public static class DownloadUtils
{
    public const string kReachabilityUserKey = "ReachabilityUser";
    public const float kNetworkUpdatePeriod = 1f;
    public const int kShowTipErrorTimes = 15;

    public static NetworkReachability cachedNetworkReachability => State.Cached;

    public static int netErrorTimes => Volatile.Read(ref State.NetErrorTimes);

    public static int netErrorBoxID => Volatile.Read(ref State.BoxId);

    public static ReachabilityType userReachability => State.UserReachability;

    public static bool isReachabilityUserSpecified => State.UserSpecified;

    /// <summary>The cached reachability, refreshed when more than a second has passed.</summary>
    public static NetworkReachability GetNetworkReachability()
    {
        var state = State;
        var now = Time.RealtimeSinceStartup;
        if (now > state.LastUpdateTime + kNetworkUpdatePeriod)
        {
            state.LastUpdateTime = now;
            state.Cached = Application.RequireCurrent().Device.Reachability;
            if (DownloadConfig.EnableCheckNetworkError) CheckNetError();
        }
        return state.Cached;
    }

    /// <summary>Reachable by any network; when so, a shown error box is closed.</summary>
    public static bool IsReachable()
    {
        var reachable = GetNetworkReachability() != NetworkReachability.NotReachable;
        if (reachable) TryCloseNetErrorBox();
        return reachable;
    }

    public static void CheckNetError()
    {
        var state = State;
        if (state.Cached != NetworkReachability.NotReachable)
        {
            Volatile.Write(ref state.NetErrorTimes, 0);
            TryCloseNetErrorBox();
            return;
        }
        if (Interlocked.Increment(ref state.NetErrorTimes) >= kShowTipErrorTimes && !IsNetErrorBoxExsit()) ShowNetErrorBox();
    }

    public static void ShowNetErrorBox() => Volatile.Write(ref State.BoxId, ShowRetryDownloadBox(OnHandleNetError));

    /// <summary>The box that offers to keep waiting for downloads (true) or quit (false); returns its id.</summary>
    public static int ShowRetryDownloadBox(Action<bool> answer)
    {
        var text = State.Texts;
        return NativeUtils.ShowPromptBox(answer, text?.Invoke("tipTitle", ""), text?.Invoke("retryDownload", ""),
            text?.Invoke("btnConfirm", null) ?? "OK", text?.Invoke("btnCancel", null) ?? "Quit");
    }

    /// <summary>
    /// Hands in the box's texts: the text of a key, or the given fallback when the texts lack it.
    /// Until then the box shows no title or message and its buttons read "OK" and "Quit".
    /// </summary>
    public static void UseTexts(Func<string, string?, string?> texts) => State.Texts = texts;

    public static void TryCloseNetErrorBox()
    {
        var id = Interlocked.Exchange(ref State.BoxId, -1);
        if (id >= 0) NativeUtils.ClosePromptBox(id);
    }

    public static bool IsNetErrorBoxExsit() => netErrorBoxID >= 0;

    /// <summary>Cancel quits the game; either answer lets the count start again.</summary>
    public static void OnHandleNetError(bool confirm)
    {
        var state = State;
        if (!confirm) NativeUtils.ExitApp(false);
        Volatile.Write(ref state.BoxId, -1);
        Volatile.Write(ref state.NetErrorTimes, 0);
    }

    /// <summary>On the carrier's network while the player has not allowed downloads there.</summary>
    public static bool CanImproveReachability() =>
        GetNetworkReachability() == NetworkReachability.ViaCarrierData && userReachability == ReachabilityType.WIFI;

    public static void OnChooseCarrierDataNetwork(bool confirm)
    {
        var state = State;
        if (confirm) state.UserReachability = ReachabilityType.DataNetwork;
        GantrySyncContextHelper.Post(() =>
        {
            var preferences = Application.RequireCurrent().Preferences;
            preferences.SetInt(kReachabilityUserKey, confirm ? 2 : 1);
            preferences.Save();
        });
    }

    private static readonly EngineSlot<NetworkState> slot = new(() => new NetworkState());

    private static NetworkState State => slot.Value;

    private sealed class NetworkState
    {
        public int NetErrorTimes;
        public int BoxId = -1;

        public NetworkState()
        {
            var choice = Application.Current?.Preferences.GetInt(kReachabilityUserKey, 0) ?? 0;
            UserReachability = choice == 2 ? ReachabilityType.DataNetwork : ReachabilityType.WIFI;
            UserSpecified = choice != 0;
            Cached = Application.Current?.Device.Reachability ?? NetworkReachability.NotReachable;
        }

        public NetworkReachability Cached { get; set; }

        public float LastUpdateTime { get; set; } = -1;

        public ReachabilityType UserReachability { get; set; }

        public bool UserSpecified { get; }

        public Func<string, string?, string?>? Texts { get; set; }
    }
}
