/*
 * Fixes the exact JSON text that the bridge's builders write and the values its parsers take from
 * native text. Builders supplies one finished message per builder, which is compared with the
 * entry of the same name in Golden and then read again by Python as an independent parser. The
 * remaining tests cover id generation, incoming messages with their defaults and refusals, and the
 * replies to synchronous calls. Member order counts as part of the format, so reordering a
 * builder's writes breaks these tests.
 */
using System.Text.RegularExpressions;
using Gantry.Engine.Tests.Assets;
using Gantry.Formats;
using Gantry.Sdk.Ostrel;
using Gantry.Tests.Util;

namespace Gantry.Tests.Sdk.Ostrel;

/// <summary>The bridge's messages as the native side must read and write them.</summary>
public sealed class BridgeMessageTests
{
    /// <summary>
    /// The message that the reply builders answer; its id 77, callback id 9 and target must come
    /// back in their output.
    /// </summary>
    private static readonly BridgeMsg NativeCall = new() { Id = 77, Source = BridgeCore.SOURCE_NATIVE, Type = BridgeCore.TYPE_CALL, Target = "getGameInfo", CallbackId = 9 };

    private static JsonData Params(string json) => JsonMapper.ToObject(json);

    /// <summary>
    /// Rows hold finished text, so the builders run again, with fresh ids, whenever the rows are
    /// listed. A new row needs an entry of the same name in Golden and a line at the same position
    /// in the Python test's expected list.
    /// </summary>
    public static TheoryData<string, string> Builders() => new()
    {
        { "call", MsgUtils.PacketCallMsgV2(BridgeCore.TYPE_CALL, "requestLogin", Params("""{"type":2,"name":"张三"}"""), 41) },
        { "call without params or reply", MsgUtils.PacketCallMsgV2(BridgeCore.TYPE_CALL, "requestSDKInit", null, 0) },
        { "call with an empty parameter node", MsgUtils.PacketCallMsgV2(BridgeCore.TYPE_CALL, "requestLogout", new JsonData(), -5) },
        { "listen", MsgUtils.PacketCallMsgV2(BridgeCore.TYPE_LISTEN, "requestLoginResult", null, 42) },
        { "unlisten", MsgUtils.PacketCallMsgV2(BridgeCore.TYPE_UNLISTEN, "requestLoginResult", null, 0) },
        { "sync", MsgUtils.PacketCallSyncMsgV2(BridgeCore.TYPE_CALL, "getChannel", Params("{}")) },
        { "reply with data", MsgUtils.PacketSuccessBackMsg(NativeCall, Params("""{"level":3}""")).ToJson() },
        { "reply without data", MsgUtils.PacketSuccessBackMsg(NativeCall, null).ToJson() },
        { "failed reply", MsgUtils.PacketFailedMsg(NativeCall, BridgeCore.ERROR_UNSUPPORT, "no such api").ToJson() },
        { "web call", MsgUtils.PacketCallMsg(BridgeCore.TYPE_CALL, "requestLogin", Params("""{"a":1}"""), 43).ToJson() },
        { "web call without reply or params", MsgUtils.PacketCallMsg(BridgeCore.TYPE_CALL, "requestLogin", new JsonData(), 0).ToJson() },
        { "web sync call", MsgUtils.PacketCallSyncMsg(BridgeCore.TYPE_CALL, "getChannel", Params("[1]")).ToJson() },
        { "event", MsgUtils.PacketEventMsg("onPay", Params("""{"ok":true}""")).ToJson() },
    };

    /// <summary>
    /// The V2 builders put the parameters as JSON text inside a string, with "" for none, and write
    /// a callback id of -5 as 0. The web builders embed the node itself and leave out an empty
    /// param and a zero callback_id. A successful reply without data omits the member, whereas a
    /// failed one writes it as null.
    /// </summary>
    private static readonly Dictionary<string, string> Golden = new()
    {
        ["call"] = """{"gantry_sdk_ver":1,"msg_id":N,"source":1,"type":0,"target":"requestLogin","callback_id":41,"param":"{\"type\":2,\"name\":\"张三\"}"}""",
        ["call without params or reply"] = """{"gantry_sdk_ver":1,"msg_id":N,"source":1,"type":0,"target":"requestSDKInit","callback_id":0,"param":""}""",
        ["call with an empty parameter node"] = """{"gantry_sdk_ver":1,"msg_id":N,"source":1,"type":0,"target":"requestLogout","callback_id":0,"param":""}""",
        ["listen"] = """{"gantry_sdk_ver":1,"msg_id":N,"source":1,"type":1,"target":"requestLoginResult","callback_id":42,"param":""}""",
        ["unlisten"] = """{"gantry_sdk_ver":1,"msg_id":N,"source":1,"type":2,"target":"requestLoginResult","callback_id":0,"param":""}""",
        ["sync"] = """{"gantry_sdk_ver":1,"msg_id":N,"source":1,"type":0,"target":"getChannel","callback_id":0,"param":"{}"}""",
        ["reply with data"] = """{"gantry_sdk_ver":1,"msg_id":77,"source":2,"type":0,"target":"getGameInfo","callback_id":9,"code":0,"failMsg":null,"data":{"level":3}}""",
        ["reply without data"] = """{"gantry_sdk_ver":1,"msg_id":77,"source":2,"type":0,"target":"getGameInfo","callback_id":9,"code":0,"failMsg":null}""",
        ["failed reply"] = """{"gantry_sdk_ver":1,"msg_id":77,"source":2,"type":0,"target":"getGameInfo","callback_id":9,"code":100,"failMsg":"no such api","data":null}""",
        ["web call"] = """{"gantry_sdk_ver":1,"msg_id":N,"source":1,"type":0,"target":"requestLogin","callback_id":43,"param":{"a":1}}""",
        ["web call without reply or params"] = """{"gantry_sdk_ver":1,"msg_id":N,"source":1,"type":0,"target":"requestLogin"}""",
        ["web sync call"] = """{"gantry_sdk_ver":1,"msg_id":N,"type":0,"source":1,"target":"getChannel","param":[1]}""",
        ["event"] = """{"gantry_sdk_ver":1,"msg_id":N,"type":3,"target":"onPay","data":{"ok":true},"code":0,"failMsg":null,"source":1}""",
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Every_builder_writes_its_golden_text(string builder, string text)
    {
        // A builder name without an entry throws here, so a row cannot go unchecked.
        var golden = Golden[builder];
        // A fresh id is a number above 0; a reply echoes the id of the message it answers.
        Assert.Equal(golden, golden.Contains("\"msg_id\":N") ? Regex.Replace(text, "\"msg_id\":[1-9][0-9]*", "\"msg_id\":N") : text);
    }

    [ToolFact("python3")]
    public void Another_reader_sees_each_message_with_its_members_in_order_and_of_their_kinds()
    {
        using var folder = new TempFolder();
        var path = folder["messages.jsonl"];
        // One message per line works because JSON text escapes line breaks inside strings and the
        // builders write none between members.
        File.WriteAllLines(path, Builders().Select(row => (string)row[1]));
        // The hook receives each object's members as a list of pairs, which keeps their order and
        // would show a repeated key that a dict hides. The list subclass lets the type name tell
        // an object ("obj") from an array ("list").
        var kinds = ExternalTool.Python("""
            import json, sys
            class obj(list): pass
            for line in open(sys.argv[1], encoding="utf-8").read().splitlines():
                pairs = json.loads(line, object_pairs_hook=obj)
                print(" ".join(key + ":" + type(value).__name__ for key, value in pairs))
            """, path);
        // The lines follow the row order of Builders. For example, the V2 call shows param:str,
        // the web call param:obj and the web sync call, given [1], param:list.
        Assert.Equal(
            [
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int param:str",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int param:str",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int param:str",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int param:str",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int param:str",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int param:str",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int code:int failMsg:NoneType data:obj",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int code:int failMsg:NoneType",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int code:int failMsg:str data:NoneType",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str callback_id:int param:obj",
                "gantry_sdk_ver:int msg_id:int source:int type:int target:str",
                "gantry_sdk_ver:int msg_id:int type:int source:int target:str param:list",
                "gantry_sdk_ver:int msg_id:int type:int target:str data:obj code:int failMsg:NoneType source:int",
            ],
            kinds.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Message_ids_start_above_zero_and_never_repeat()
    {
        // Both generators are mixed in parallel and judged as one set, so a message id and a
        // callback id may not share a number either. ToList runs the query once; without it each
        // assertion would draw new ids.
        var ids = Enumerable.Range(0, 1000).AsParallel().Select(i => i % 2 == 0 ? MsgUtils.GetMsgId() : MsgUtils.GetCallBackId()).ToList();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// Missing numbers read as 0, and missing or null texts as empty, shown as ''. Data and Param
    /// stay null when absent or JSON null. The failed reply, lacking msg_id and target, thus gives
    /// "0 0 41 7 1 '' denied".
    /// </summary>
    public static TheoryData<string, string, string, string?, string?> NativeMessages() => new()
    {
        // shape, text, then "Id Type CallbackId Code Source Target FailMsg", Data, Param
        { "reply to a game call", """{"msg_id":5,"source":1,"type":0,"callback_id":41,"code":0,"data":{"token":"t"}}""", "5 0 41 0 1 '' ''", """{"token":"t"}""", null },
        { "failed reply", """{"source":1,"type":0,"callback_id":41,"code":7,"failMsg":"denied"}""", "0 0 41 7 1 '' denied", null, null },
        { "reply in the game's own form, null failMsg and data", """{"msg_id":5,"source":1,"type":0,"callback_id":41,"code":0,"failMsg":null,"data":null}""", "5 0 41 0 1 '' ''", null, null },
        { "call of a game-side API", """{"msg_id":8,"source":2,"type":0,"target":"getGameInfo","callback_id":3,"param":{"k":[1,2]},"native_sdk_ver":4}""", "8 0 3 0 2 getGameInfo ''", null, """{"k":[1,2]}""" },
        { "event from a web host", """{"source":3,"type":3,"target":"onPay","data":[true]}""", "0 3 0 0 3 onPay ''", "[true]", null },
        { "digit strings as numbers", """{"msg_id":"9000000000","type":"1","callback_id":"12","code":"-2","source":"2","target":"x"}""", "9000000000 1 12 -2 2 x ''", null, null },
        { "nothing but an object", "{}", "0 0 0 0 0 '' ''", null, null },
    };

    [Theory]
    [MemberData(nameof(NativeMessages))]
    public void A_native_message_reads_its_members_with_missing_and_null_ones_as_defaults(
        string shape, string text, string members, string? data, string? param)
    {
        var msg = MsgUtils.ParseMsg(text);
        // Names the row that failed before its members are touched.
        Assert.True(msg is not null, $"the {shape} did not read");
        Assert.Equal(members, string.Join(' ', msg.Id, msg.Type, msg.CallbackId, msg.Code, msg.Source, Quoted(msg.Target), Quoted(msg.FailMsg)));
        Assert.Equal(data, msg.Data?.ToJson());
        Assert.Equal(param, msg.Param?.ToJson());
        // Holds for every row, including those with no version member and the one that carries
        // native_sdk_ver 4, which does not feed this property.
        Assert.Equal(1, msg.GantrySdkVer);
    }

    /// <summary>
    /// Each row pairs a text with a fragment of the reason that must be logged. Besides broken
    /// JSON, a root that is not an object, a fractional type, a number too long for 64 bits and
    /// text after a complete object are refused; the message is dropped whole, with no partial
    /// result.
    /// </summary>
    [Theory]
    [InlineData("not json", "Unexpected character")]
    [InlineData("""{"msg_id":5""", "ends inside")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("""{"msg_id":"five"}""", "five")]
    [InlineData("""{"type":1.5}""", "1.5")]
    [InlineData("""{"msg_id":123456789012345678901234}""", "64 bits")]
    [InlineData("""{"type":1} trailing""", "after")]
    [InlineData("", "empty")]
    public void An_unreadable_native_message_is_logged_and_dropped(string text, string reason)
    {
        using var log = EngineLogCapture.Start();
        Assert.Null(MsgUtils.ParseMsg(text));
        // Exactly one error per bad message: a second log line for the same failure would break
        // this.
        var line = Assert.Single(log.Errors);
        Assert.Contains("[Ostrel]:Dropped an unreadable bridge message", line);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// The kind follows the JSON value: 7 gives an int, 7000000000 a long because it exceeds the
    /// int range, and 1e3 a double although it is whole. Quoted "12" stays text. A missing code and
    /// the text "0" both count as success.
    /// </summary>
    public static TheoryData<string, object?> SyncReplies() => new()
    {
        { """{"code":0,"value":"cn"}""", "cn" },
        { """{"code":0,"value":7}""", 7 },
        { """{"code":0,"value":7000000000}""", 7000000000L },
        { """{"code":0,"value":0.5}""", 0.5 },
        { """{"code":0,"value":1e3}""", 1000.0 },
        { """{"code":0,"value":false}""", false },
        { """{"code":0,"value":null}""", null },
        { """{"code":0}""", null },
        { """{"value":true}""", true },
        { """{"code":"0","value":"12"}""", "12" },
    };

    [Theory]
    [MemberData(nameof(SyncReplies))]
    public void A_sync_reply_gives_its_value_by_kind(string text, object? value)
    {
        using var log = EngineLogCapture.Start();
        Assert.Equal(value, MsgUtils.ParseResult(text));
        // A null value or a missing one is a valid answer, so the null result must come without an
        // error line; a caller cannot tell the two apart.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_sync_reply_value_that_is_an_object_or_array_comes_back_as_its_node()
    {
        // Members come back in their written order, b before a, not sorted.
        var node = Assert.IsType<JsonData>(MsgUtils.ParseResult("""{"code":0,"value":{"b":1,"a":[2]}}"""));
        Assert.Equal("""{"b":1,"a":[2]}""", node.ToJson());
        Assert.Equal("[true]", Assert.IsType<JsonData>(MsgUtils.ParseResult("""{"code":0,"value":[true]}""")).ToJson());
    }

    [Fact]
    public void A_failed_sync_reply_is_logged_and_gives_no_value()
    {
        using var log = EngineLogCapture.Start();
        // The value is discarded because the code is not 0.
        Assert.Null(MsgUtils.ParseResult("""{"code":5,"failMsg":"off","value":true}"""));
        // The line opens with a time stamp, so only its end is compared.
        Assert.EndsWith(" [Ostrel]:{code:5],failMsg:off}", Assert.Single(log.Errors));
        // A code that is not a number also gives null. This runs after the single-error check, so
        // whatever it logs is not counted there.
        Assert.Null(MsgUtils.ParseResult("""{"code":"x","value":true}"""));
    }

    /// <summary>
    /// Keeps an empty member visible in the space-joined text, where it would otherwise leave only
    /// a double space. It reads Length directly, so a null Target or FailMsg would throw and fail
    /// the test.
    /// </summary>
    private static string Quoted(string text) => text.Length == 0 ? "''" : text;
}
