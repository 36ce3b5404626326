using Gantry.Formats;
using Newtonsoft.Json;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// Builds the messages the game sends over the bridge and reads the ones the native side sends.
/// Calls travel as text (<see cref="CallModel"/>, every member present); replies to native calls
/// and the web host's forms are JSON objects. Unreadable native text is logged, masked, and read
/// as nothing; it never throws to the caller.
/// </summary>
public static class MsgUtils
{
    // Ids count up from 1 in this process: a wall clock can step back, and a first id of 0 would
    // keep the first call from being sent.
    private static long lastId;

    public static long GetMsgId() => Interlocked.Increment(ref lastId);

    public static long GetCallBackId() => Interlocked.Increment(ref lastId);

    /// <summary>The text of a call, listen or unlisten; "callback_id" stays 0 unless a reply is awaited.</summary>
    public static string PacketCallMsgV2(int type, string target, JsonData? param, long callbackId) =>
        CallText(type, target, param, Math.Max(callbackId, 0));

    /// <summary>The text of a synchronous call, which awaits no reply handler.</summary>
    public static string PacketCallSyncMsgV2(int type, string target, JsonData? param) => CallText(type, target, param, 0);

    /// <summary>The answer to a native call that succeeded; "data" is left out when there is none.</summary>
    public static JsonData PacketSuccessBackMsg(BridgeMsg msg, JsonData? data)
    {
        var reply = ReplyTo(msg, BridgeCore.SUCCESS);
        reply["failMsg"] = new JsonData();
        if (data is not null) reply["data"] = data;
        return reply;
    }

    public static JsonData PacketFailedMsg(BridgeMsg msg, int code, string failMsg)
    {
        var reply = ReplyTo(msg, code);
        reply["failMsg"] = failMsg ?? "";
        reply["data"] = new JsonData();
        return reply;
    }

    /// <summary>The web host's object form of a call.</summary>
    public static JsonData PacketCallMsg(int type, string target, JsonData? param, long callbackId)
    {
        var message = Head();
        message["source"] = BridgeCore.SOURCE_GANTRY;
        message["type"] = type;
        message["target"] = target ?? "";
        if (callbackId > 0) message["callback_id"] = callbackId;
        AddUnlessEmpty(message, "param", param);
        return message;
    }

    /// <summary>The web host's object form of a synchronous call (its "type" comes before "source").</summary>
    public static JsonData PacketCallSyncMsg(int type, string target, JsonData? param)
    {
        var message = Head();
        message["type"] = type;
        message["source"] = BridgeCore.SOURCE_GANTRY;
        message["target"] = target ?? "";
        AddUnlessEmpty(message, "param", param);
        return message;
    }

    public static JsonData PacketEventMsg(string target, JsonData? data)
    {
        var message = Head();
        message["type"] = BridgeCore.TYPE_EVENT;
        message["target"] = target ?? "";
        AddUnlessEmpty(message, "data", data);
        message["code"] = BridgeCore.SUCCESS;
        message["failMsg"] = new JsonData();
        message["source"] = BridgeCore.SOURCE_GANTRY;
        return message;
    }

    /// <summary>
    /// One native message. Numbers may come as digit strings; a missing or null member reads as
    /// 0, "" or absent. Unreadable text gives null, after an error line.
    /// </summary>
    public static BridgeMsg? ParseMsg(string json) => ReadOrLog(json, node => new BridgeMsg
    {
        Id = DataUtils.GetLong(node, "msg_id"),
        Type = DataUtils.GetInt(node, "type"),
        CallbackId = DataUtils.GetLong(node, "callback_id"),
        Code = DataUtils.GetInt(node, "code"),
        Source = DataUtils.GetInt(node, "source"),
        NativeSdkVer = DataUtils.GetInt(node, "native_sdk_ver"),
        Target = DataUtils.GetString(node, "target"),
        FailMsg = DataUtils.GetString(node, "failMsg"),
        Data = DataUtils.GetData(node, "data"),
        Param = DataUtils.GetData(node, "param"),
    });

    /// <summary>
    /// The value of a synchronous reply, by kind: a text, a boxed int, long, double or boolean, or
    /// the node of an object or array. A failed reply (code not 0) is logged and gives no value.
    /// </summary>
    public static object? ParseResult(string json) => ReadOrLog(json, node =>
    {
        var code = DataUtils.GetInt(node, "code");
        if (code == BridgeCore.SUCCESS) return DataUtils.GetObject(node, "value");
        LogUtils.E("{code:" + code + "],failMsg:" + DataUtils.GetString(node, "failMsg") + "}");
        return null;
    });

    private static string CallText(int type, string target, JsonData? param, long callbackId) =>
        JsonUtils.SerializeRecord(new CallModel
        {
            msg_id = GetMsgId(),
            type = type,
            target = target ?? "",
            callback_id = callbackId,
            param = param?.ToJson() ?? "",
        });

    private static JsonData Head()
    {
        var message = JsonData.NewObject();
        message["gantry_sdk_ver"] = BridgeVersion.VERSION_CODE;
        message["msg_id"] = GetMsgId();
        return message;
    }

    private static JsonData ReplyTo(BridgeMsg msg, int code)
    {
        var reply = JsonData.NewObject();
        reply["gantry_sdk_ver"] = BridgeVersion.VERSION_CODE;
        reply["msg_id"] = msg.Id;
        reply["source"] = msg.Source;
        reply["type"] = msg.Type;
        reply["target"] = msg.Target;
        reply["callback_id"] = msg.CallbackId;
        reply["code"] = code;
        return reply;
    }

    private static void AddUnlessEmpty(JsonData message, string key, JsonData? value)
    {
        if (value is not null && value.ToJson().Length > 0) message[key] = value;
    }

    private static T? ReadOrLog<T>(string json, Func<JsonData, T> read)
    {
        try
        {
            var node = JsonMapper.ToObject(json ?? "");
            return node.IsObject ? read(node) : throw new JsonReaderException($"the root is a JSON {node.Type}, not an object");
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or ArgumentException)
        {
            LogUtils.E("Dropped an unreadable bridge message (" + e.Message + "): " + json);
            return default;
        }
    }
}
