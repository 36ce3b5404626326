using Gantry.Engine.Hosting;
using Gantry.Engine.Tests.Assets;
using Gantry.Formats;
using Gantry.Sdk.Ostrel;
using Gantry.Sdk.Ralix;

namespace Gantry.Tests.Sdk.Ralix;

using Ostrel = Gantry.Sdk.Ostrel.Ostrel;

/// <summary>Native replies, events and time-outs reaching the older SDK's callers through its reply handler.</summary>
public sealed class ReplyDispatcherTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly NativeSdkStandIn native = NativeSdkStandIn.Install()!;
    private readonly List<string> seen = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Uses the runtime type, so a derived record shows its own name, such as "ResetGuestResult
    /// -321 ...". A record that is no CallbackResult gives its type name alone.
    /// </summary>
    private static string Describe(object? record) => record switch
    {
        CallbackResult result => $"{record.GetType().Name} {result.code} {result.message}",
        _ => record?.GetType().Name ?? "null",
    };

    /// <summary>Every delegate field and every receiver of the handler, each recording what reached it.</summary>
    private RaQvCallbackHandler WiredHandler()
    {
        var handler = new RaQvCallbackHandler();
        // Picks the public fields of type Action<T> by reflection, so a callback field added to
        // the handler is wired without a change here. OnSuccess has a delegate type of its own and
        // is left for the test to set.
        foreach (var field in typeof(RaQvCallbackHandler).GetFields().Where(field => field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(Action<>)))
        {
            // Closes Recorder over the field's own record type, so that the delegate it returns
            // fits the field, and labels it with the field's name.
            var recorder = typeof(ReplyDispatcherTests).GetMethod(nameof(Recorder), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .MakeGenericMethod(field.FieldType.GetGenericArguments()[0]);
            field.SetValue(handler, recorder.Invoke(this, [field.Name]));
        }

        // One object stands in for three interfaces; the prefix in each recorded name tells which
        // of them was called.
        var receivers = new Receivers(seen);
        handler.userCenter = receivers;
        handler.channelExtraCallbackCenter = receivers;
        handler.permissionRequestCallback = receivers;
        return handler;
    }

    /// <summary>
    /// Called through reflection in WiredHandler, which finds it as a private instance method by
    /// its name.
    /// </summary>
    private Action<T> Recorder<T>(string name) => record => seen.Add($"{name}: {Describe(record)}");

    private sealed class Receivers(List<string> seen) : IUserCenter, IChannelExtraCallbackCenter, IRequestPermissionCallback
    {
        public void logoutCallback(CallbackResult result) => Add("userCenter.logoutCallback", result);
        public void realNameCallback(RealNameAuthRet result) => Add("userCenter.realNameCallback", result);
        public void bindCallback(BindIndependentResult result) => Add("userCenter.bindCallback", result);
        public void closeCallback(CallbackResult result) => Add("userCenter.closeCallback", result);
        public void logoutChannelCallback(CallbackResult result) => Add("channel.logoutChannelCallback", result);
        public void switchAccountChannelCallback(LoginResultRet result) => Add("channel.switchAccountChannelCallback", result);
        public void onExitChannelCallback(ExitResult result) => Add("channel.onExitChannelCallback", result);
        public void OnPermissionResult(PermissionRequestResult result) => Add("permission.OnPermissionResult", result);
        public void onPrivacyResult(PrivacyResult result) => Add("permission.onPrivacyResult", result);

        private void Add(string name, object record) => seen.Add($"{name}: {Describe(record)}");
    }

    /// <summary>
    /// One row per event: its name, the handler method to use, the receivers in the order they must
    /// be called, and whether the listener goes away after one delivery. The order differs between
    /// rows: a logout reaches the delegate before the user centre, a real-name result the other way
    /// round. Login and auth login share loginCallback, but just the second is one-shot.
    /// </summary>
    private static readonly (string Event, Func<RaQvCallbackHandler, OnSuccessDelegate> Method, string[] Receivers, bool RemovesItself)[] Events =
    [
        (SDKResultName.SDKRequestPermissionsResult, h => h.OnPermissionCallBack, ["permission.OnPermissionResult"], false),
        (SDKResultName.SDKPrivacyResult, h => h.OnPrivacyCallBack, ["permission.onPrivacyResult"], false),
        (SDKResultName.SDKLoginResult, h => h.OnLoginCallBack, ["loginCallback"], false),
        (SDKResultName.SDKAuthLoginResult, h => h.OnAuthLoginInterfaceCallBack, ["loginCallback"], true),
        (SDKResultName.SDKLogoutResult, h => h.OnLogoutCallBack, ["logoutCallback", "userCenter.logoutCallback"], true),
        (SDKResultName.SDKRealNameResult, h => h.OnRealNameAuthCallBack, ["userCenter.realNameCallback", "realNameCallback"], false),
        (SDKResultName.SdkPingResult, h => h.OnPingSeversListCallBack, ["pingCallBack"], false),
        (SDKResultName.SDKChannelLogoutResult, h => h.OnChannelLogoutCallBack, ["channel.logoutChannelCallback"], false),
        (SDKResultName.SDKChannelSwitchAccountResult, h => h.OnChannelSwicthAccountCallBack, ["channel.switchAccountChannelCallback"], false),
        (SDKResultName.SDKChannelOnExitResult, h => h.OnChannelExitCallBack, ["channel.onExitChannelCallback"], false),
        (SDKResultName.SDKWebViewExitResult, h => h.OnWebViewExitCallback, ["webViewExitCallback"], false),
        (SDKResultName.SDKWebViewCustomParamEvent, h => h.onCustomParamWebviewCallback, ["customParamWebviewCallback"], false),
        (SDKResultName.SDKCheckRealNameResult, h => h.OnCheckRealNameResultCallBack, ["checkRealNameCallback"], true),
        (SDKResultName.SDKBindInUserCenterResult, h => h.OnBindInUserCenterCallBack, ["userCenter.bindCallback"], false),
        (SDKResultName.SdkBatteryRegisterResult, h => h.OnBatteryInfoCallBack, ["batteryCallbackResult"], false),
        (SDKResultName.SdkHeadsetRegisterResult, h => h.OnHeadsetInfoCallBack, ["headsetCallbackResult"], false),
        (SDKResultName.SDKLoginPanelClosedResult, h => h.OnPanelClosedCallBack, ["panelClosedResult"], false),
        (SDKResultName.SDKManagementPanelClosedResult, h => h.OnUserCenterClosedCallBack, ["userCenter.closeCallback"], false),
        (SDKResultName.SDKIndependentBindPhoneResult, h => h.OnIndependentBindPhoneCallBack, ["bindPhoneCallback"], false),
        (SDKResultName.SDKShowPrivacyResult, h => h.OnShowPrivacyCallBack, ["showPrivacyCallBack"], false),
        (SDKResultName.ChannelGeneralCallbackResult, h => h.OnChannelGeneralCallback, ["channelGeneralCallback"], true),
        (SDKResultName.QRCodeAuthResult, h => h.OnQRCodeAuthCallBack, ["qrcodeAuthCallback"], false),
    ];

    [Fact]
    public void Each_native_event_reaches_its_receivers_in_order_and_the_one_shot_listeners_remove_themselves()
    {
        foreach (var (name, method, receivers, removesItself) in Events)
        {
            // The list is shared by the rows, so it has to be empty before each; the handler is
            // new for each row as well.
            seen.Clear();
            var handler = WiredHandler();
            // The delegate is bound to the same handler that is registered on the next line.
            handler.OnSuccess = method(handler);
            Ostrel.Listen(name, handler);
            // The event's own name serves as the message, so a record left over from another row
            // could not pass the check at the end.
            var payload = JsonMapper.ToObject($$"""{"code":4,"message":"{{name}}"}""");
            native.InjectEvent(name, payload);
            // The second event tells the two kinds of listener apart: one that removed itself
            // misses it, a lasting one records it again.
            native.InjectEvent(name, payload);
            host.Step(3);
            var once = receivers.Select(receiver => receiver + ": ").ToList();
            // For a lasting listener with two receivers the pair repeats as A, B, A, B, since one
            // event is finished before the next begins.
            var expected = removesItself ? once : [.. once, .. once];
            // Keeps the text up to the colon and the space after it, so "loginCallback:
            // LoginResultRet 4 ..." becomes "loginCallback: ".
            Assert.Equal(expected, seen.Select(line => line[..(line.IndexOf(':') + 2)]).ToList());
            // The ending comes from Describe's longer form, so this also proves that each record
            // derives from CallbackResult and took both values from the payload.
            Assert.All(seen, line => Assert.EndsWith($" 4 {name}", line));
        }
    }

    [Fact]
    public void A_login_reply_reads_its_token_and_user_and_ignores_keys_the_records_lack()
    {
        // The records have no "favourite" or "region", and these must not spoil the reading of the
        // other keys. The user has no "userId" here, so that field has to stay null.
        native.Reply("requestGuestLogin", JsonMapper.ToObject("""{"code":0,"token":"tk","userInfo":{"sdkOpenId":"o-1","favourite":"blue"},"region":"eu"}"""));
        LoginResultRet? login = null;
        var handler = new RaQvCallbackHandler { loginCallback = result => login = result };
        handler.OnSuccess = handler.OnLoginInterfaceCallBack;
        Ostrel.Call("requestGuestLogin", null, handler);
        // The 30 s is just an upper limit for a reply that fails to come; stepping ends as soon as
        // the login is set.
        Assert.True(host.StepUntil(() => login is not null, TimeSpan.FromSeconds(30)));
        Assert.Equal((0, "tk", "o-1", null), (login!.code, login.token, login.userInfo!.sdkOpenId, login.userInfo.userId));
    }

    [Fact]
    public void A_time_out_reaches_the_caller_as_its_record_and_a_failure_reply_only_writes_an_error_line()
    {
        // The first target never answers, so that call can end by its time-out alone; the second
        // answers with failure code 100.
        native.Silent("requestResetGuest").Fail("requestCDKey", 100, "no such key");
        var handler = WiredHandler();
        handler.OnSuccess = handler.OnResetGuestCallback;
        Ostrel.Call("requestResetGuest", null, handler, 200);
        // This handler is fully wired too, so a failure that wrongly reached one of its callbacks
        // would add a line to the list.
        var failing = WiredHandler();
        failing.OnSuccess = failing.OnCDKInfoCallBack;
        using var log = EngineLogCapture.Start();
        Ostrel.Call("requestCDKey", null, failing);
        Assert.True(host.StepUntil(() => seen.Count > 0, TimeSpan.FromSeconds(30)));
        // A few more frames give a late or doubled delivery the chance to show before the list is
        // compared.
        host.Step(3);
        // The time-out comes through the callback a normal reply would use, as a record of the
        // same type with code -321, so callers must check the code.
        Assert.Equal(["resetGuestCallback: ResetGuestResult -321 Qv - request time out"], seen);
        Assert.Single(log.Errors, line => line.Contains("接口访问失败 100 no such key"));
    }

    [Fact]
    public void A_throwing_receiver_is_reported_and_neither_stops_the_next_delivery_nor_the_listener_removal()
    {
        var reported = new List<Exception>();
        // Errors thrown by receivers go to this callback as well as to the log; both are checked
        // below.
        RalixMgr.instance.exceptionCallback = new ExceptionList(reported);
        var handler = WiredHandler();
        // Replaces the recorder of the receiver that is called first, to see whether the user
        // centre after it still gets the event.
        handler.logoutCallback = _ => throw new InvalidOperationException("caller bug");
        handler.OnSuccess = handler.OnLogoutCallBack;
        Ostrel.Listen(SDKResultName.SDKLogoutResult, handler);
        using var log = EngineLogCapture.Start();
        native.InjectEvent(SDKResultName.SDKLogoutResult, JsonMapper.ToObject("""{"code":0}"""));
        // Listeners for a logout are one-shot. A second line in the list would mean that the
        // exception had kept the listener registered.
        native.InjectEvent(SDKResultName.SDKLogoutResult, JsonMapper.ToObject("""{"code":0}"""));
        host.Step(3);
        // The payload has no message, hence the space at the end of the text.
        Assert.Equal(["userCenter.logoutCallback: CallbackResult 0 "], seen);
        Assert.Equal("caller bug", Assert.Single(reported).Message);
        Assert.Single(log.Errors, line => line.Contains("caller bug"));
    }

    private sealed class ExceptionList(List<Exception> seen) : RaExeptionInterface
    {
        /// <summary>
        /// Keeps the inner exception rather than its wrapper, so the test can compare the message
        /// as it was thrown.
        /// </summary>
        public void onRaExceptionCallback(RaExeption exception) => seen.Add(exception.exception);
    }

    /// <summary>
    /// The values are pasted unquoted into the JSON, so "0" is a number here and "\"0\"" a text.
    /// Numbers and numeric texts are true unless zero, so "2" counts as true; the words true and
    /// false are read in any letter case; other texts and null give false.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("\"0\"", false)]
    [InlineData("\"2\"", true)]
    [InlineData("\"True\"", true)]
    [InlineData("\"fAlse\"", false)]
    [InlineData("\"yes\"", false)]
    [InlineData("true", true)]
    [InlineData("null", false)]
    public void The_real_name_flag_reads_numbers_texts_and_flags(string value, bool expected)
    {
        RealNameResultRet? result = null;
        var handler = new RaQvCallbackHandler { checkRealNameCallback = record => result = record };
        // Called directly, with no listener registered and no frame run. The payload has no code,
        // which leaves the record's code at 0.
        handler.OnCheckRealNameResultCallBack(JsonMapper.ToObject($$"""{"hasRealName":{{value}},"age":20}"""));
        Assert.Equal((0, expected, 20), (result!.code, result.hasRealName, result.age));
    }

    [Fact]
    public void A_location_reply_is_wrapped_with_its_code_and_an_unread_one_is_never_a_success()
    {
        var results = new List<LocationResult>();
        var handler = new RaQvCallbackHandler { LocationCallBack = results.Add };
        // Code and message belong to the outer result, the place to the Location inside it; the
        // whole number 59 is read into a floating-point latitude.
        handler.OnLocationCallBack(JsonMapper.ToObject("""{"code":3,"message":"denied","city":"Oslo","latitude":59}"""));
        // A code sent as text is not read as 0, which could pass for a good reply. This payload
        // and the null one both get ERROR_CODE_UNREADABLE, and the callback still runs, so the
        // caller is not left waiting.
        handler.OnLocationCallBack(JsonMapper.ToObject("""{"code":"0"}"""));
        handler.OnLocationCallBack(null);
        Assert.Equal((3, "denied", "Oslo", 59.0), (results[0].code, results[0].message, results[0].Location!.city, results[0].Location!.latitude));
        Assert.Equal([CallbackResult.ERROR_CODE_UNREADABLE, CallbackResult.ERROR_CODE_UNREADABLE], results.Skip(1).Select(result => result.code));
        Assert.All(results.Skip(1), result => Assert.False(result.IsSuccess));
    }
}
