using Gantry.Engine.Scene;
using Gantry.Formats;
using Gantry.Runtime;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// The one entry through which the SDK code reaches the native SDK, and through which the native
/// side reaches the game (the object "Ostrel", method <c>HandleMsgFromNative</c>). Made on first use
/// on an object kept across scenes. Before a target's first message it asks the native side once
/// whether the target is enabled (ten targets always are); a disabled target's handler is answered
/// at once with {"code": -9999, "message": "method invalid"} and nothing is sent.
/// </summary>
public sealed class Ostrel : Behaviour
{
    public const int ERROR_CODE_DISASTER_RECOVERY = BridgeCore.ERROR_CODE_DISASTER_RECOVERY;
    public const string ERROR_MSG_DISASTER_RECOVERY = BridgeCore.ERROR_MSG_DISASTER_RECOVERY;
    public const string ObjectName = "Ostrel";

    private static readonly string[] AlwaysEnabled =
    [
        "requestSDKInit", "requestPermission", "requestPermissionsResult", "privacyResult", "setRaPatchVersion",
        "requestSdkMonitorEvent", "requestTrackSDKEvent", "requestShowPrivacy", "requestCheckHasAgreePrivacy", "requestShowPrivacyResult",
    ];

    private static readonly EngineSlot<BridgeSide> side = new(() => new BridgeSide());

    /// <summary>The component, or null before the first use.</summary>
    public static Ostrel? _current => side.Value.Current;

    public static void InitBridge()
    {
        var bridge = side.Value;
        if (bridge.initialized || !Engine.App.Application.Current!.IsPlaying) return;
        bridge.initialized = true;
        var holder = new SceneObject(ObjectName);
        SceneWorld.RequireCurrent().KeepAcrossScenes(holder);
        bridge.Current = holder.AddComponent<Ostrel>();
        LogUtils.D("InitBridge");
        Loom.Initialize();
        AndroidUtils.Init();
        LogUtils.D("Init Android");
        BridgeCore.StartTimer();
        bridge.ignoreTarget.AddRange(AlwaysEnabled);
    }

    public static void setCallBackTimeout(long time) => BridgeCore.setCallBackTimeout(time);

    public static void RegisterAPI(string name, IBridgeAPI api)
    {
        InitBridge();
        BridgeCore.RegisterAPI(name, api);
    }

    public static void RegisterAPI(string name, BridgeAPI api)
    {
        InitBridge();
        BridgeCore.RegisterAPI(name, api);
    }

    public static void RegisterEvent(string target)
    {
        InitBridge();
        BridgeCore.RegisterEvent(target);
    }

    public static void Call(string target) => Call(target, (JsonData?)null);

    /// <summary>A call that awaits no reply; a disabled target's call is dropped.</summary>
    public static void Call(string target, JsonData? param)
    {
        InitBridge();
        if (checkMethodEnable(target)) AndroidUtils.CallNative(BridgeCore.TYPE_CALL, target, param, 0);
    }

    public static void Call(string target, JsonData? param, BridgeCallBack? callback) => Call(target, param, callback, 0);

    public static void Call(string target, JsonData? param, BridgeCallBack? callback, long timeout)
    {
        InitBridge();
        if (!checkMethodEnable(target))
        {
            callbackRecovery(callback);
            return;
        }

        var id = BridgeCore.Call(target, param, callback, timeout);
        if (id > 0) AndroidUtils.CallNative(BridgeCore.TYPE_CALL, target, param, id);
    }

    /// <summary>The reply's value of a synchronous call; null for a disabled target or a failed reply.</summary>
    public static object? CallSync(string target, JsonData? param)
    {
        InitBridge();
        return checkMethodEnable(target) ? AndroidUtils.CallNativeSync(BridgeCore.TYPE_CALL, target, param) : null;
    }

    public static void Listen(string target, BridgeCallBack? callBack) => Listen(target, true, callBack);

    public static void Listen(string target, bool overOld, BridgeCallBack? callBack)
    {
        InitBridge();
        if (!checkMethodEnable(target))
        {
            callbackRecovery(callBack);
            return;
        }

        BridgeCore.Listen(target, overOld, callBack);
        AndroidUtils.CallNative(BridgeCore.TYPE_LISTEN, target, null, 0);
    }

    public static void UnListen(string target)
    {
        InitBridge();
        BridgeCore.UnListen(target);
        AndroidUtils.CallNative(BridgeCore.TYPE_UNLISTEN, target, null, 0);
    }

    public static void CallMock(string target, JsonData? param, JsonData? mock, BridgeCallBack? callBack)
    {
        InitBridge();
        BridgeCore.CallMock(target, param, mock, callBack);
    }

    public static void ListenMock(string target, JsonData? mock, BridgeCallBack? callBack)
    {
        InitBridge();
        BridgeCore.ListenMock(target, mock, callBack);
    }

    /// <summary>For hosts that deliver native messages on their own threads: the message is handled on the main thread.</summary>
    public static void HandleMsgFromTarvik(string msg) => Loom.QueueOnMainThread(() => BridgeCore.HandleMsgFromNative(msg));

    /// <summary>Whether messages to the target may be sent, asked of the native side once per target.</summary>
    public static bool checkMethodEnable(string? target)
    {
        if (target is null) return false;
        var bridge = side.Value;
        if (bridge.ignoreTarget.Contains(target)) return true;
        if (!bridge.checkedTarget.TryGetValue(target, out var enabled)) bridge.checkedTarget[target] = enabled = CheckNativeMethod(target);
        return enabled;
    }

    // Reached by the native side through the engine's messages to the "Ostrel" object.
    public void HandleMsgFromNative(string msg) => BridgeCore.HandleMsgFromNative(msg);

    protected override void Start() => LogUtils.D("Ostrel Start");

    protected override void OnDestroy()
    {
        BridgeCore.StopTimer();
        LogUtils.D("Ostrel Destroy");
    }

    private static bool CheckNativeMethod(string target)
    {
        var query = JsonData.NewObject();
        query["key"] = target;
        var value = AndroidUtils.CallNativeSync(BridgeCore.TYPE_CALL, "checkMethodEnable", query);
        var enabled = value is null || (value is bool answer ? answer : throw new InvalidCastException($"checkMethodEnable answered {value.GetType().Name} for {target}, not a boolean."));
        LogUtils.D("check method result: " + enabled + ", res: " + (value?.ToString() ?? "null"));
        if (enabled) return true;
        LogUtils.D(ERROR_CODE_DISASTER_RECOVERY + "method invalid:" + target);
        return false;
    }

    private static void callbackRecovery(BridgeCallBack? callBack)
    {
        if (callBack?.OnSuccess is not { } onSuccess) return;
        var reply = JsonData.NewObject();
        reply["code"] = ERROR_CODE_DISASTER_RECOVERY;
        reply["message"] = ERROR_MSG_DISASTER_RECOVERY;
        onSuccess(reply);
    }

    /// <summary>The bridge component's state of one engine.</summary>
    private sealed class BridgeSide
    {
        public bool initialized;
        public Ostrel? Current;
        public readonly List<string> ignoreTarget = [];
        public readonly Dictionary<string, bool> checkedTarget = [];
    }
}
