using Gantry.Formats;

namespace Gantry.Sdk.Ostrel;

/// <summary>The handle a game-side API answers a native call with; the answer echoes the call's message.</summary>
public sealed class OstrelContext(BridgeMsg msg)
{
    public BridgeMsg Msg { get; } = msg;

    public void CallBackResult(JsonData? data)
    {
        AndroidUtils.CallNative(MsgUtils.PacketSuccessBackMsg(Msg, data).ToJson());
        LogUtils.D("Android CallBackResult");
    }

    public void CallBackFailed(int code, string failMsg)
    {
        AndroidUtils.CallNative(MsgUtils.PacketFailedMsg(Msg, code, failMsg).ToJson());
        LogUtils.D("Android CallBackFailed");
    }
}
