using Gantry.Engine.Android;
using Gantry.Formats;
using Gantry.Runtime;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// The Android transport: message texts go to the Java bridge class's two static methods, and a
/// synchronous call brings the reply's value back. Java errors reach the caller.
/// </summary>
public static class AndroidUtils
{
    public const string JavaBridgeClass = "com.marrowick.ostrel.Ostrel";

    // Made on the first send; a class that was not there is looked up again next time.
    private static readonly EngineSlot<AndroidJavaClass?> _androidJavaClass = new(() => null);

    public static void Init()
    {
    }

    public static void CallNative(int type, string target, JsonData? param, long callbackId) =>
        CallNative(MsgUtils.PacketCallMsgV2(type, target, param, callbackId).UnicodeToUtf8());

    public static void CallNative(string msg)
    {
        LogUtils.D("CallNative:", msg);
        BridgeClass().CallStatic("handleMsgFromGantry", msg);
    }

    public static object? CallNativeSync(int type, string target, JsonData? param) =>
        CallNativeSync(MsgUtils.PacketCallSyncMsgV2(type, target, param).UnicodeToUtf8());

    public static object? CallNativeSync(string msg)
    {
        LogUtils.D("CallNativeSync:", msg);
        var reply = BridgeClass().CallStatic<string>("handleMsgFromGantrySync", msg);
        LogUtils.D("CallNativeSync result:", reply);
        return MsgUtils.ParseResult(reply);
    }

    private static AndroidJavaClass BridgeClass() => _androidJavaClass.Value ??= new AndroidJavaClass(JavaBridgeClass);
}
