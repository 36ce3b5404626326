using Gantry.Engine.Hosting;
using Gantry.Engine.Tests.Assets;
using Gantry.Formats;
using Gantry.Sdk.Ostrel;

namespace Gantry.Tests.Sdk.Ostrel;

using Ostrel = Gantry.Sdk.Ostrel.Ostrel;

/// <summary>Calls through the bridge component to the native SDK stand-in, and what comes back.</summary>
public sealed class BridgeRuntimeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly NativeSdkStandIn native = NativeSdkStandIn.Install()!;

    public void Dispose() => host.Dispose();

    private sealed class Outcomes
    {
        public readonly List<string> Seen = [];

        /// <summary>
        /// Turns each outcome into one line of text in arrival order, so a test can compare kind,
        /// content and count together. A null payload is written as "none".
        /// </summary>
        public BridgeCallBack Handler() => new()
        {
            OnSuccess = data => Seen.Add("success " + (data?.ToJson() ?? "none")),
            OnFailed = (code, message) => Seen.Add($"failed {code} {message}"),
            OnTimeout = () => Seen.Add("timeout"),
        };
    }

    /// <summary>
    /// Each log entry is JSON whose msg member is itself JSON text, hence the two parses. The query
    /// is lazy, so each use rereads the log as it stands then.
    /// </summary>
    private IEnumerable<string> SentTargets() =>
        native.Log.Select(JsonMapper.ToObject).Where(line => line["dir"].ToString() == "to native")
            .Select(line => JsonMapper.ToObject(line["msg"].ToString()))
            .Select(msg => msg.TryGet("target", out var target) ? target.ToString() : "");

    [Fact]
    public void A_reply_reaches_its_handler_on_the_main_thread_once()
    {
        native.Reply("requestLogin", JsonMapper.ToObject("""{"openId":"u1"}""")).Fail("requestPay", 7, "no money");
        var outcomes = new Outcomes();
        Ostrel.Call("requestLogin", JsonMapper.ToObject("""{"type":2}"""), outcomes.Handler());
        Ostrel.Call("requestPay", null, outcomes.Handler());
        Assert.True(host.StepUntil(() => outcomes.Seen.Count == 2, TimeSpan.FromSeconds(30)));
        // Extra frames give a second delivery the chance to show up before the list is compared.
        host.Step(3);
        Assert.Equal(["success {\"openId\":\"u1\"}", "failed 7 no money"], outcomes.Seen);
    }

    [Fact]
    public void A_silent_target_times_out_once_on_the_main_thread_and_a_late_reply_is_dropped_quietly()
    {
        native.Silent("requestQueryProducts");
        // The clock moves only when told, so the sweep cannot see the call expire a moment early.
        host.FrameDelta = 0;
        var outcomes = new Outcomes();
        var mainThread = Environment.CurrentManagedThreadId;
        var timeoutThread = 0;
        var handler = outcomes.Handler();
        handler.OnTimeout = () => { outcomes.Seen.Add("timeout"); timeoutThread = Environment.CurrentManagedThreadId; };
        Ostrel.Call("requestQueryProducts", null, handler);
        // The call was the last message sent, so its callback id can be taken from the end of the
        // log for the late reply below.
        var callbackId = DataUtils.GetLong(JsonMapper.ToObject(JsonMapper.ToObject(native.Log[^1])["msg"].ToString()), "callback_id");
        // At exactly 10 seconds the call is still pending; the 0.01 added next takes it past the
        // limit.
        host.Clock.Advance(10.0);
        host.Step();
        Assert.Empty(outcomes.Seen);
        host.Clock.Advance(0.01);
        Assert.True(host.StepUntil(() => outcomes.Seen.Count > 0, TimeSpan.FromSeconds(30)), "the sweep expires the call within its interval");
        using var log = EngineLogCapture.Start();
        // This id belongs to a call that has expired, so its reply passes without a warning; an id
        // that was never issued does log one, as a later test shows.
        BridgeCore.HandleMsgFromNative($$"""{"source":1,"type":0,"callback_id":{{callbackId}},"code":0}""");
        host.Step(3);
        Assert.Equal(["timeout"], outcomes.Seen);
        Assert.Equal(mainThread, timeoutThread);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_short_time_out_expires_while_frames_run()
    {
        native.Silent("requestBindAccount");
        var outcomes = new Outcomes();
        // The last argument replaces the time-out used when none is given.
        Ostrel.Call("requestBindAccount", null, outcomes.Handler(), 200);
        Assert.True(host.StepUntil(() => outcomes.Seen.Count > 0, TimeSpan.FromSeconds(30)));
        Assert.Equal(["timeout"], outcomes.Seen);
    }

    [Fact]
    public void A_reply_for_an_unknown_callback_id_is_logged()
    {
        using var log = EngineLogCapture.Start();
        BridgeCore.HandleMsgFromNative("""{"source":1,"type":0,"callback_id":987654321,"code":0}""");
        Assert.Contains(log.Warnings, line => line.Contains("987654321"));
    }

    /// <summary>
    /// Each target is called twice. One query for requestLogin therefore shows that the answer,
    /// enabled or disabled, is remembered, and zero shows that the target is not asked about.
    /// </summary>
    [Theory]
    [InlineData("requestSDKInit", false, 0)]
    [InlineData("requestShowPrivacy", false, 0)]
    [InlineData("requestLogin", false, 1)]
    [InlineData("requestLogin", true, 1)]
    public void Only_targets_outside_the_always_enabled_list_are_asked_about_once(string target, bool disabled, int queries)
    {
        if (disabled) native.Disable(target);
        var outcomes = new Outcomes();
        Ostrel.Call(target, null, outcomes.Handler());
        Ostrel.Call(target, null, outcomes.Handler());
        Assert.Equal(queries, SentTargets().Count(sent => sent == "checkMethodEnable"));
        Assert.Equal(disabled ? 0 : 2, SentTargets().Count(sent => sent == target));
        // The refusal arrives through OnSuccess with code -9999 in its data, not through OnFailed,
        // and without stepping the host. Handlers must look at the code to notice it.
        if (disabled) Assert.Equal(["success {\"code\":-9999,\"message\":\"method invalid\"}", "success {\"code\":-9999,\"message\":\"method invalid\"}"], outcomes.Seen);
    }

    [Fact]
    public void A_disabled_target_answers_listeners_and_sync_calls_at_once_and_registers_nothing()
    {
        native.Disable("requestLoginResult").Disable("getChannel");
        var outcomes = new Outcomes();
        Ostrel.Listen("requestLoginResult", outcomes.Handler());
        Assert.Null(Ostrel.CallSync("getChannel", null));
        // Had the refused listener been registered, this event would add a second entry to the
        // outcomes.
        native.InjectEvent("requestLoginResult", JsonMapper.ToObject("""{"token":"t"}"""));
        host.Step(3);
        Assert.Equal(["success {\"code\":-9999,\"message\":\"method invalid\"}"], outcomes.Seen);
        Assert.DoesNotContain("requestLoginResult", SentTargets());
    }

    [Fact]
    public void Events_reach_their_listener_and_a_listener_that_throws_loses_only_its_own_event()
    {
        var events = new List<string>();
        // The second event has no "order" member, so this handler throws on it; the third must
        // still arrive.
        Ostrel.Listen("onPay", new BridgeCallBack { OnSuccess = data => events.Add(data!["order"].ToString()) });
        native.InjectEvent("onPay", JsonMapper.ToObject("""{"order":"a"}"""));
        native.InjectEvent("onPay", JsonMapper.ToObject("""{"other":"b"}"""));
        native.InjectEvent("onPay", JsonMapper.ToObject("""{"order":"c"}"""));
        using var log = EngineLogCapture.Start();
        host.Step(3);
        Assert.Equal(["a", "c"], events);
        Assert.Single(log.Errors, line => line.Contains("The listener of onPay failed"));
    }

    [Fact]
    public void A_native_call_of_an_unregistered_api_gets_code_100_and_a_registered_one_its_answer()
    {
        Ostrel.RegisterAPI("getGameInfo", new BridgeAPI { OnCallBridgeAPI = (context, param) => context.CallBackResult(JsonMapper.ToObject("""{"level":3}""")) });
        native.CallGame("getGameInfo", null);
        native.CallGame("getFriends", null);
        host.Step(3);
        // Answers are told from the bridge's own outgoing calls by their code member, which calls
        // do not carry.
        var answers = native.Log.Select(JsonMapper.ToObject).Where(line => line["dir"].ToString() == "to native")
            .Select(line => JsonMapper.ToObject(line["msg"].ToString())).Where(msg => msg.ContainsKey("code")).ToList();
        Assert.Equal(2, answers.Count);
        Assert.Equal(("getGameInfo", 0, """{"level":3}"""), (answers[0]["target"].ToString(), DataUtils.GetInt(answers[0], "code"), answers[0]["data"].ToJson()));
        Assert.Equal(("getFriends", 100, "There is No Api Named[getFriends],Are you had registered?"), (answers[1]["target"].ToString(), DataUtils.GetInt(answers[1], "code"), answers[1]["failMsg"].ToString()));
    }

    [Fact]
    public void A_game_event_is_sent_only_when_both_sides_registered_it()
    {
        Ostrel.RegisterEvent("onGameReady");
        // Registering on the game side alone is not enough. The message below, type 1 for listen,
        // is the native side's half, and only then does the same send return true.
        Assert.False(BridgeCore.SendEvent("onGameReady", null));
        BridgeCore.HandleMsgFromNative("""{"source":2,"type":1,"target":"onGameReady"}""");
        Assert.True(BridgeCore.SendEvent("onGameReady", JsonMapper.ToObject("""{"ok":true}""")));
        Assert.Contains("onGameReady", SentTargets());
    }

    [Fact]
    public void Replies_sent_from_worker_threads_all_arrive_on_the_main_thread()
    {
        native.Reply("requestRank", null).Delay("requestRank", TimeSpan.FromMilliseconds(1));
        var mainThread = Environment.CurrentManagedThreadId;
        var arrived = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            // The variable of a for loop is shared by its closures; without this copy the handlers
            // running after the loop would all add 20.
            var index = i;
            // A failed thread check skips the Add, so the count stays short of 20 and the wait
            // fails even if the bridge catches the exception.
            Ostrel.Call("requestRank", null, new BridgeCallBack { OnSuccess = _ => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); arrived.Add(index); } });
        }

        Assert.True(host.StepUntil(() => arrived.Count == 20, TimeSpan.FromSeconds(30)));
        Assert.Equal(20, arrived.Distinct().Count());
    }

    [Fact]
    public void A_malformed_reply_is_dropped_and_its_call_later_times_out()
    {
        native.Malformed("requestUserInfo");
        var outcomes = new Outcomes();
        using var log = EngineLogCapture.Start();
        // An unreadable reply cannot be matched to its callback id, so the call stays pending
        // until its own time-out of 100 ends it.
        Ostrel.Call("requestUserInfo", null, outcomes.Handler(), 100);
        Assert.True(host.StepUntil(() => outcomes.Seen.Count > 0, TimeSpan.FromSeconds(30)));
        Assert.Equal(["timeout"], outcomes.Seen);
        Assert.Contains(log.Errors, line => line.Contains("Dropped an unreadable bridge message"));
    }
}
