using Gantry.Formats;
using Gantry.Runtime;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// The heart of the bridge: the reply handlers of calls waiting for the native side, the listeners
/// of native events, the game-side APIs the native side may call, and the dispatch of every native
/// message. A sweep every second on a pool thread expires unanswered calls and delivers their
/// time-outs on the main thread. The message kinds, sources and reply codes both sides speak are
/// here too. Each engine has its own bridge state (<see cref="BridgeState"/>); everything but the
/// sweep runs on the main thread.
/// </summary>
public static class BridgeCore
{
    public const int TYPE_CALL = 0;
    public const int TYPE_LISTEN = 1;
    public const int TYPE_UNLISTEN = 2;
    public const int TYPE_EVENT = 3;

    public const int SOURCE_GANTRY = 1;
    public const int SOURCE_NATIVE = 2;
    public const int SOURCE_WEBGL = 3;

    public const int SUCCESS = 0;
    public const int ERROR_UNSUPPORT = 100;
    public const int ERROR_NOT_SUPPORT_SYNC = 101;
    public const int ERROR_LACK_PARAM = 102;
    public const int ERROR_NOT_SUPPORT_ASYN = 103;

    /// <summary>The local reply of a target the native side disabled; never sent.</summary>
    public const int ERROR_CODE_DISASTER_RECOVERY = -9999;
    public const string ERROR_MSG_DISASTER_RECOVERY = "method invalid";

    /// <summary>The default reply time-out in milliseconds.</summary>
    public const long TIMEOUT_TIME = 10000;

    private static readonly EngineSlot<BridgeState> state = new(() => new BridgeState());

    internal static BridgeState State => state.Value;

    /// <summary>The default reply time-out in milliseconds; 10000 until set.</summary>
    public static long MaxTimeoutTime => State.MaxTimeoutTime;

    public static bool IsTimerStarted => State.IsTimerStarted;

    public static void StartTimer() => State.StartTimer();

    public static void StopTimer() => State.StopTimer();

    public static void setCallBackTimeout(long time)
    {
        if (time <= 0) LogUtils.E("timeout must > 0");
        else State.MaxTimeoutTime = time;
    }

    public static void RegisterAPI(string name, IBridgeAPI api) => Register(State.ApiMap, name, api);

    public static void RegisterAPI(string name, BridgeAPI api) => Register(State.BridgeDelegateMap, name, api);

    public static void RegisterEvent(string target)
    {
        if (string.IsNullOrEmpty(target)) LogUtils.W("RegisterEvent:target can't be null.");
        else if (!State.LocalEventList.Contains(target)) State.LocalEventList.Add(target);
    }

    /// <summary>Sends a game event to the native side when both sides registered its name; false, with a warning, otherwise.</summary>
    public static bool SendEvent(string target, JsonData? data)
    {
        if (string.IsNullOrEmpty(target))
        {
            LogUtils.W("RegisterAPI:param null.");
            return false;
        }

        if (!State.LocalEventList.Contains(target) || !State.RemoteEventList.Contains(target))
        {
            LogUtils.W("LoalEventMap & RemoteEventMap is emtpy.");
            return false;
        }

        AndroidUtils.CallNative(MsgUtils.PacketEventMsg(target, data).ToJson());
        return true;
    }

    public static long Call(string target, JsonData? param, BridgeCallBack? callBack) => Call(target, param, callBack, 0);

    /// <summary>Registers the reply handler and returns its id (0, registering nothing, for an empty target or no handler); the caller sends the call.</summary>
    public static long Call(string target, JsonData? param, BridgeCallBack? callBack, long timeout)
    {
        if (string.IsNullOrEmpty(target))
        {
            LogUtils.W("Call:target can't be null.");
            return 0;
        }

        return callBack is null ? 0 : State.Register(callBack, timeout);
    }

    public static void Listen(string target, bool overOld, BridgeCallBack? callBack)
    {
        if (string.IsNullOrEmpty(target))
        {
            LogUtils.W("Listen:target can't be null.");
            return;
        }

        if (callBack is null || (!overOld && State.EventMap.ContainsKey(target))) return;
        State.EventMap[target] = callBack;
    }

    public static void UnListen(string target)
    {
        if (string.IsNullOrEmpty(target)) LogUtils.W("UnListen:target can't be null.");
        else State.EventMap.Remove(target);
    }

    public static void CallMock(string target, JsonData? param, JsonData? mock, BridgeCallBack? callBack)
    {
        if (string.IsNullOrEmpty(target)) LogUtils.W("CallMock:target can't be null.");
        else if (mock is not null) callBack?.OnSuccess?.Invoke(mock);
    }

    public static void ListenMock(string target, JsonData? mock, BridgeCallBack? callBack)
    {
        if (string.IsNullOrEmpty(target)) LogUtils.W("ListenMock:target can't be null.");
        else if (mock is not null) callBack?.OnSuccess?.Invoke(mock);
    }

    public static void InvokeMockEvent(string target, JsonData? data)
    {
        if (State.EventMap.TryGetValue(target, out var listener)) listener.OnSuccess?.Invoke(data);
    }

    /// <summary>Every message from the native side comes in here, on the main thread.</summary>
    public static void HandleMsgFromNative(string json)
    {
        LogUtils.D("HandleMsgFromNative:", json);
        if (MsgUtils.ParseMsg(json) is not { } msg) return;
        if (msg.Source == SOURCE_GANTRY) State.HandleReply(msg);
        else if (msg.Source is SOURCE_NATIVE or SOURCE_WEBGL) State.HandleNativeCall(msg);
    }

    private static void Register<T>(Dictionary<string, T> map, string name, T? api)
        where T : class
    {
        if (string.IsNullOrEmpty(name) || api is null) LogUtils.W("RegisterAPI:param can't be null.");
        else map.TryAdd(name, api);
    }
}
