using Gantry.Formats;

namespace Gantry.Sdk.Ostrel;

/// <summary>One message from the native side, read by <see cref="MsgUtils.ParseMsg"/>; a reply to it echoes its members.</summary>
public sealed class BridgeMsg
{
    public long Id { get; init; }
    public int Type { get; init; }
    public long CallbackId { get; init; }
    public int Code { get; init; }
    public int Source { get; init; }
    public string Target { get; init; } = "";
    public string FailMsg { get; init; } = "";
    public JsonData? Data { get; init; }
    public JsonData? Param { get; init; }
    public int GantrySdkVer { get; init; } = BridgeVersion.VERSION_CODE;
    public int NativeSdkVer { get; init; }
}
