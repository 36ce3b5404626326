using Gantry.Formats;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// What the hosts without a native SDK in this build do with a message: build and convert it as
/// their platform would, log it, and deliver nothing; a synchronous call answers nothing.
/// </summary>
internal static class NoNativeHost
{
    public static void Log(string msg) => LogUtils.D("CallNative:", msg);

    public static object? LogSync(string msg)
    {
        LogUtils.D("CallNativeSync:", msg);
        LogUtils.D("CallNativeSync result:", "");
        return null;
    }
}

/// <summary>The iOS transport; this build has no iOS side.</summary>
public static class IosUtils
{
    public static void Init()
    {
    }

    public static void CallNative(int type, string target, JsonData? param, long callbackId) =>
        CallNative(MsgUtils.PacketCallMsgV2(type, target, param, callbackId).UnicodeToUtf8());

    public static void CallNative(string msg) => NoNativeHost.Log(msg);

    public static object? CallNativeSync(int type, string target, JsonData? param) =>
        CallNativeSync(MsgUtils.PacketCallSyncMsgV2(type, target, param).UnicodeToUtf8());

    public static object? CallNativeSync(string msg) => NoNativeHost.LogSync(msg);
}

/// <summary>The web host's transport, which speaks the object forms; this build has no web host.</summary>
public static class WebGlUtils
{
    public static void Init()
    {
    }

    public static void CallNative(int type, string target, JsonData? param, long callbackId) =>
        CallNative(MsgUtils.PacketCallMsg(type, target, param, callbackId).ToJson().UnicodeToUtf8());

    public static void CallNative(string msg) => NoNativeHost.Log(msg);

    public static object? CallNativeSync(int type, string target, JsonData? param) =>
        CallNativeSync(MsgUtils.PacketCallSyncMsg(type, target, param).ToJson().UnicodeToUtf8());

    public static object? CallNativeSync(string msg) => NoNativeHost.LogSync(msg);
}

/// <summary>The transport of a further host; it drops what it is given.</summary>
public static class TarvikUtils
{
    public static void Init()
    {
    }

    public static void CallNative(int type, string target, JsonData? param, long callbackId) =>
        CallNative(MsgUtils.PacketCallMsgV2(type, target, param, callbackId).UnicodeToUtf8(), false);

    public static object? CallNative(string packet, bool hasRetValue) => null;

    public static object? CallNativeSync(int type, string target, JsonData? param) =>
        CallNative(MsgUtils.PacketCallSyncMsgV2(type, target, param).UnicodeToUtf8(), true);
}
