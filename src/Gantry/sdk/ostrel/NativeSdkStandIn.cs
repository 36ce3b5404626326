using Gantry.Config;
using Gantry.Engine.Android;
using Gantry.Formats;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// Stands in for the publisher's native SDK where there is none (the desktop, tests): it takes the
/// place of the Java bridge class and answers each target as it is told to: a canned reply (the
/// default is success without data), a failure code, silence, a delay, disabled, or malformed text;
/// it can also fire native events and call game-side APIs. Every message both ways goes into
/// <see cref="Log"/> as one JSON line. Replies come back as the native side sends them, through the
/// engine's messages to the "Ostrel" object, on a later frame. It never runs in a publish build and
/// never touches the network or a file.
/// </summary>
public sealed class NativeSdkStandIn
{
    private readonly Dictionary<string, TargetScript> scripts = [];
    // The newest messages only, so a long run does not grow without end.
    private const int LogLinesKept = 100_000;
    private readonly Queue<(string Direction, string Text)> log = new();
    private long nativeIds;

    private NativeSdkStandIn()
    {
    }

    /// <summary>Every message, oldest first: {"dir": "to native" or "to game", "msg": the text}.</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            lock (log) return [.. log.Select(entry => LogLine(entry.Direction, entry.Text))];
        }
    }

    /// <summary>Puts the stand-in in place of the Java bridge class of the current engine; null in a publish build.</summary>
    public static NativeSdkStandIn? Install()
    {
        if (GameConfig.IsPublishVersion)
        {
            LogUtils.W("The native SDK stand-in is not available in a publish build.");
            return null;
        }

        var standIn = new NativeSdkStandIn();
        JavaRegistry.Current.Register(new JavaClassStandIn(AndroidUtils.JavaBridgeClass)
            .Static("handleMsgFromGantry", args => standIn.Receive((string)args[0]!))
            .Static("handleMsgFromGantrySync", args => standIn.ReceiveSync((string)args[0]!)));
        return standIn;
    }

    public NativeSdkStandIn Reply(string target, JsonData? data) => Script(target, new TargetScript { Data = data });

    public NativeSdkStandIn Fail(string target, int code, string failMsg) => Script(target, new TargetScript { Code = code, FailMsg = failMsg });

    public NativeSdkStandIn Silent(string target) => Script(target, new TargetScript { Silent = true });

    public NativeSdkStandIn Malformed(string target) => Script(target, new TargetScript { Malformed = true });

    /// <summary>The target's replies arrive from a worker thread after the delay.</summary>
    public NativeSdkStandIn Delay(string target, TimeSpan delay) => Edit(target, script => script.Delay = delay);

    /// <summary>The native side reports the target as switched off when the game asks.</summary>
    public NativeSdkStandIn Disable(string target) => Edit(target, script => script.Disabled = true);

    /// <summary>The value a synchronous call of the target answers with.</summary>
    public NativeSdkStandIn SyncValue(string target, JsonData? value) => Edit(target, script => script.SyncValue = value);

    /// <summary>A native event, as the SDK fires it.</summary>
    public void InjectEvent(string target, JsonData? data) => ToGame(Message(BridgeCore.TYPE_EVENT, target, data, null), TimeSpan.Zero);

    /// <summary>A native call of a game-side API; the game's answer shows in the log.</summary>
    public void CallGame(string target, JsonData? param) => ToGame(Message(BridgeCore.TYPE_CALL, target, null, param), TimeSpan.Zero);

    private NativeSdkStandIn Script(string target, TargetScript script)
    {
        lock (scripts)
        {
            if (scripts.TryGetValue(target, out var old)) (script.Delay, script.Disabled, script.SyncValue) = (old.Delay, old.Disabled, old.SyncValue);
            scripts[target] = script;
        }

        return this;
    }

    private NativeSdkStandIn Edit(string target, Action<TargetScript> edit)
    {
        lock (scripts)
        {
            if (!scripts.TryGetValue(target, out var script)) scripts[target] = script = new TargetScript();
            edit(script);
        }

        return this;
    }

    private TargetScript ScriptOf(string target)
    {
        lock (scripts) return scripts.TryGetValue(target, out var script) ? script : new TargetScript();
    }

    private void Receive(string text)
    {
        Record("to native", text);
        var call = JsonMapper.ToObject(text);
        // Answers to native calls and game events are only recorded.
        if (!call.TryGet("callback_id", out var id) || call.ContainsKey("code")) return;
        var script = ScriptOf(DataUtils.GetString(call, "target"));
        var callbackId = DataUtils.GetLong(call, "callback_id");
        if (script.Silent || callbackId <= 0 || DataUtils.GetInt(call, "type") != BridgeCore.TYPE_CALL) return;
        ToGame(script.Malformed ? "{\"source\":1,\"callback_id\":" + id + ",\"code\":" : ReplyText(callbackId, script), script.Delay);
    }

    private string ReceiveSync(string text)
    {
        Record("to native", text);
        var call = JsonMapper.ToObject(text);
        var target = DataUtils.GetString(call, "target");
        var answer = target == "checkMethodEnable" ? EnableAnswer(call) : SyncAnswer(ScriptOf(target));
        Record("to game", answer);
        return answer;
    }

    // The game asks with {"key": target} as the call's parameter text.
    private string EnableAnswer(JsonData call)
    {
        var asked = DataUtils.GetString(JsonMapper.ToObject(DataUtils.GetString(call, "param")), "key");
        return SyncReply(BridgeCore.SUCCESS, "", !ScriptOf(asked).Disabled);
    }

    private static string SyncAnswer(TargetScript script) => SyncReply(script.Code, script.FailMsg, script.SyncValue);

    private static string SyncReply(int code, string failMsg, JsonData? value)
    {
        var reply = JsonData.NewObject();
        reply["code"] = code;
        reply["failMsg"] = failMsg;
        if (value is not null) reply["value"] = value;
        return reply.ToJson();
    }

    private static string ReplyText(long callbackId, TargetScript script)
    {
        var reply = JsonData.NewObject();
        reply["source"] = BridgeCore.SOURCE_GANTRY;
        reply["type"] = BridgeCore.TYPE_CALL;
        reply["callback_id"] = callbackId;
        reply["code"] = script.Code;
        reply["failMsg"] = script.FailMsg;
        if (script.Data is not null) reply["data"] = script.Data;
        return reply.ToJson();
    }

    private string Message(int type, string target, JsonData? data, JsonData? param)
    {
        var message = JsonData.NewObject();
        message["msg_id"] = Interlocked.Increment(ref nativeIds);
        message["source"] = BridgeCore.SOURCE_NATIVE;
        message["type"] = type;
        message["target"] = target;
        message["callback_id"] = nativeIds;
        if (data is not null) message["data"] = data;
        if (param is not null) message["param"] = param;
        return message.ToJson();
    }

    private void ToGame(string text, TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero)
        {
            Deliver(text);
            return;
        }

        // The engine flows with the continuation, so the message finds its way to this engine's main thread.
        Task.Delay(delay).ContinueWith(_ => Deliver(text), TaskScheduler.Default);
    }

    private void Deliver(string text)
    {
        Record("to game", text);
        NativeMessages.Send(Ostrel.ObjectName, nameof(Ostrel.HandleMsgFromNative), text);
    }

    private void Record(string direction, string text)
    {
        lock (log)
        {
            log.Enqueue((direction, text));
            if (log.Count > LogLinesKept) log.Dequeue();
        }
    }

    private static string LogLine(string direction, string text)
    {
        var line = JsonData.NewObject();
        line["dir"] = direction;
        line["msg"] = text;
        return line.ToJson();
    }

    private sealed class TargetScript
    {
        public JsonData? Data;
        public int Code;
        public string FailMsg = "";
        public bool Silent;
        public bool Malformed;
        public bool Disabled;
        public TimeSpan Delay;
        public JsonData? SyncValue;
    }
}
