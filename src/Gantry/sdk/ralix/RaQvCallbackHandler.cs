/*
 * Turns the JSON replies of the native bridge into typed records and passes them to the game's
 * callbacks. A reply method names a record type and a receiver field; Deliver then parses the JSON
 * once and invokes one or two receivers with the result. Receiver fields are read when the reply
 * arrives, so they must be set before that, and setting one again replaces the earlier caller. A
 * time-out is turned into a reply and takes the same path through OnSuccess. Some methods also
 * stop listening for their result name once the reply is delivered.
 */
using Gantry.Formats;
using Gantry.Sdk.Ostrel;

namespace Gantry.Sdk.Ralix;

using Ostrel = Gantry.Sdk.Ostrel.Ostrel;

/// <summary>
/// The reply handler of one older-SDK operation: the operation stores its caller's delegate or
/// receiver in the field that belongs to it and points <see cref="BridgeCallBack.OnSuccess"/> at
/// the matching method, which reads the answer into its record and hands it to the caller through
/// the guarded invoke, so one caller's exception stops neither a later delivery nor the clean-up.
/// A failure reply is only logged; a time-out reaches the success method as
/// {"code": -321, "message": "Qv - request time out"}.
/// </summary>
public sealed class RaQvCallbackHandler : BridgeCallBack
{
    public const string TimeoutMessage = "Qv - request time out";

    /// <summary>
    /// A shared receiver that does nothing, which OnWebViewCallback stores when no web view
    /// callback was given.
    /// </summary>
    private static readonly Action<CallbackResult> NoWebViewCallback = _ => { };

    public Action<CallbackResult>? initCallback;
    public Action<CallbackResult>? triggerInitCallback;
    public Action<CallbackResult>? logoutCallback;
    public Action<CallbackResult>? logoutAndSetTokenExpiredCallback;
    public Action<CallbackResult>? panelClosedResult;
    public Action<CallbackResult>? cdKeyCallBack;
    public Action<CallbackResult>? uploadFileCallBack;
    public Action<CallbackResult>? webViewExitCallback;
    public Action<CallbackResult>? showWebViewCallback;
    /// <summary>
    /// Easily confused with realNameCallback: this one gets a plain CallbackResult from
    /// OnRealNameAuthCallback, the other a RealNameAuthRet from OnRealNameAuthCallBack.
    /// </summary>
    public Action<CallbackResult>? realNameAuthCallBack;
    /// <summary>
    /// Read by three reply methods: OnLoginCallBack, OnLoginInterfaceCallBack and
    /// OnAuthLoginInterfaceCallBack. One handler therefore holds one login caller at a time,
    /// whichever way the login was started.
    /// </summary>
    public Action<LoginResultRet>? loginCallback;
    public Action<ResetGuestResult>? resetGuestCallback;
    public Action<BindLoginResultRet>? bindLoginCallback;
    public Action<LoginWithPoorNetworkResultRet>? loginWithPoorNetworkCallback;
    public Action<RealNameAuthRet>? realNameCallback;
    public Action<RealNameResultRet>? checkRealNameCallback;
    public Action<BulletinRet>? bulletinCallBack;
    public Action<OnWebViewCustomParamResult>? customParamWebviewCallback;
    public Action<EmulatorResult>? isEmulatorCallBack;
    public Action<HeadsetPluggedResult>? headsetPluggedCallBack;
    public Action<BindIndependentResult>? bindPhoneCallback;
    public Action<BindIndependentResult>? bindAuthCallback;
    public Action<HasOpenFriendChainPermissionResultRet>? hasOpenFriendChainPermissionCallback;
    public Action<FriendChainSDKResultRet>? fetchFriendChainCallBack;
    public Action<VerifiedResult>? isVerifiedCallBack;
    public Action<OnExitResult>? onExitCallBack;
    public Action<LocationResult>? LocationCallBack;
    public Action<ZonesListResult>? zoneListCallBack;
    public Action<RolesListResult>? roleListCallBack;
    public Action<ServersAndRolesResult>? serverAndRoleCallBack;
    public Action<PingServersResult>? pingCallBack;
    public Action<RaShowPrivacyResult>? showPrivacyCallBack;
    public Action<BatteryInfoCallbackResult>? batteryCallbackResult;
    public Action<HeadsetInfoCallbackResult>? headsetCallbackResult;
    public Action<Dictionary<string, string>>? SystemLogUploadCallback;
    public Action<ChannelGeneralCallbackResult>? channelGeneralCallback;
    public Action<ProtocolAddressResult>? protocolAddressCallBack;
    public Action<RaOSAccountDataResult>? queryAllOSAccountsListCallBack;
    public Action<QRCodeAuthResult>? qrcodeAuthCallback;
    /// <summary>
    /// Receives four kinds of reply: logout, real-name authentication, user centre closed, and
    /// binding inside the user centre. For the first two it shares the reply with a delegate field.
    /// </summary>
    public IUserCenter? userCenter;
    /// <summary>
    /// Receives the channel's own logout, account switch and exit replies, each through a different
    /// member.
    /// </summary>
    public IChannelExtraCallbackCenter? channelExtraCallbackCenter;
    /// <summary>
    /// Serves both OnPermissionCallBack and OnPrivacyCallBack, which read different records and
    /// call different members of it.
    /// </summary>
    public IRequestPermissionCallback? permissionRequestCallback;

    /// <summary>
    /// Wires only the failure and time-out paths. OnSuccess stays for the operation to set, since
    /// the matching method depends on which operation was started.
    /// </summary>
    public RaQvCallbackHandler()
    {
        OnFailed = OnFailCallBack;
        OnTimeout = OnTimeoutCallBack;
    }

    /// <summary>
    /// The logged text says that the interface access failed, followed by the code and the native
    /// message. No receiver field is touched, so the caller's delegate does not run.
    /// </summary>
    public void OnFailCallBack(int code, string failMsg) => LogUtils.E("接口访问失败 " + code + " " + failMsg);

    /// <summary>
    /// Builds the reply by hand with just a code and a message, so a receiver should check code
    /// before it relies on any other field of its record.
    /// </summary>
    public void OnTimeoutCallBack()
    {
        var answer = JsonData.NewObject();
        answer["code"] = CallbackResult.ERROR_CODE_TIMEOUT;
        answer["message"] = TimeoutMessage;
        // OnSuccess is looked up now, not in the constructor, so the time-out reaches the method
        // the operation chose, along with that method's clean-up. With OnSuccess unset nothing is
        // delivered.
        OnSuccess?.Invoke(answer);
    }

    public void OnInitCallBack(JsonData? data) => Deliver<CallbackResult>(nameof(OnInitCallBack), data, initCallback);

    public void OnTriggerBridgeInitCallBack(JsonData? data) => Deliver<CallbackResult>(nameof(OnTriggerBridgeInitCallBack), data, triggerInitCallback);

    /// <summary>
    /// The null test must come before the member is read, because taking OnPermissionResult from a
    /// null receiver would throw. The other methods that use a receiver interface follow the same
    /// pattern.
    /// </summary>
    public void OnPermissionCallBack(JsonData? data) => Deliver<PermissionRequestResult>(nameof(OnPermissionCallBack), data, permissionRequestCallback is null ? null : permissionRequestCallback.OnPermissionResult);

    public void OnPrivacyCallBack(JsonData? data) => Deliver<PrivacyResult>(nameof(OnPrivacyCallBack), data, permissionRequestCallback is null ? null : permissionRequestCallback.onPrivacyResult);

    public void OnLoginCallBack(JsonData? data) => Deliver<LoginResultRet>(nameof(OnLoginCallBack), data, loginCallback);

    public void OnLoginInterfaceCallBack(JsonData? data) => Deliver<LoginResultRet>(nameof(OnLoginInterfaceCallBack), data, loginCallback);

    /// <summary>
    /// Differs from OnLoginInterfaceCallBack only in its last step, which stops listening for the
    /// auth login result. Delivery comes first, so the caller has its answer before the listener
    /// goes.
    /// </summary>
    public void OnAuthLoginInterfaceCallBack(JsonData? data)
    {
        Deliver<LoginResultRet>(nameof(OnAuthLoginInterfaceCallBack), data, loginCallback);
        Ostrel.UnListen(SDKResultName.SDKAuthLoginResult);
    }

    public void OnPanelClosedCallBack(JsonData? data) => Deliver<CallbackResult>(nameof(OnPanelClosedCallBack), data, panelClosedResult);

    public void OnLogoutCallBack(JsonData? data)
    {
        // The operation's own delegate runs first and the user centre second, both with the same
        // record. A time-out passes here too, so it also ends the listening below.
        Deliver<CallbackResult>(nameof(OnLogoutCallBack), data, logoutCallback, userCenter is null ? null : userCenter.logoutCallback);
        Ostrel.UnListen(SDKResultName.SDKLogoutResult);
    }

    public void OnLogoutAndSetTokenExpiredCallBack(JsonData? data) => Deliver<CallbackResult>(nameof(OnLogoutAndSetTokenExpiredCallBack), data, logoutAndSetTokenExpiredCallback);

    public void OnResetGuestCallback(JsonData? data) => Deliver<ResetGuestResult>(nameof(OnResetGuestCallback), data, resetGuestCallback);

    /// <summary>
    /// The order is the reverse of logout: the user centre is told first, then realNameCallback.
    /// </summary>
    public void OnRealNameAuthCallBack(JsonData? data) => Deliver<RealNameAuthRet>(nameof(OnRealNameAuthCallBack), data, userCenter is null ? null : userCenter.realNameCallback, realNameCallback);

    public void OnQueryAllOSAccountsListCallBack(JsonData? data) => Deliver<RaOSAccountDataResult>(nameof(OnQueryAllOSAccountsListCallBack), data, queryAllOSAccountsListCallBack);

    public void OnUserCenterClosedCallBack(JsonData? data) => Deliver<CallbackResult>(nameof(OnUserCenterClosedCallBack), data, userCenter is null ? null : userCenter.closeCallback);

    public void OnBindInUserCenterCallBack(JsonData? data) => Deliver<BindIndependentResult>(nameof(OnBindInUserCenterCallBack), data, userCenter is null ? null : userCenter.bindCallback);

    public void OnChannelLogoutCallBack(JsonData? data) => Deliver<CallbackResult>(nameof(OnChannelLogoutCallBack), data, channelExtraCallbackCenter is null ? null : channelExtraCallbackCenter.logoutChannelCallback);

    public void OnChannelSwicthAccountCallBack(JsonData? data) => Deliver<LoginResultRet>(nameof(OnChannelSwicthAccountCallBack), data, channelExtraCallbackCenter is null ? null : channelExtraCallbackCenter.switchAccountChannelCallback);

    /// <summary>
    /// Reads ExitResult, while OnExitCallBack reads OnExitResult; the two types are not
    /// interchangeable.
    /// </summary>
    public void OnChannelExitCallBack(JsonData? data) => Deliver<ExitResult>(nameof(OnChannelExitCallBack), data, channelExtraCallbackCenter is null ? null : channelExtraCallbackCenter.onExitChannelCallback);

    public void OnChannelGeneralCallback(JsonData? data)
    {
        Deliver<ChannelGeneralCallbackResult>(nameof(OnChannelGeneralCallback), data, channelGeneralCallback);
        Ostrel.UnListen(SDKResultName.ChannelGeneralCallbackResult);
    }

    public void OnIsEmulatorCallBack(JsonData? data) => Deliver<EmulatorResult>(nameof(OnIsEmulatorCallBack), data, isEmulatorCallBack);

    public void OnIsVerifiedCallBack(JsonData? data) => Deliver<VerifiedResult>(nameof(OnIsVerifiedCallBack), data, isVerifiedCallBack);

    public void OnHeadsetPluggedCallBack(JsonData? data) => Deliver<HeadsetPluggedResult>(nameof(OnHeadsetPluggedCallBack), data, headsetPluggedCallBack);

    public void OnExitCallBack(JsonData? data) => Deliver<OnExitResult>(nameof(OnExitCallBack), data, onExitCallBack);

    /// <summary>
    /// Its name differs from OnRealNameAuthCallBack only in the case of one letter, and both have
    /// the same signature, so pointing OnSuccess at the wrong one still compiles. This one reads a
    /// plain CallbackResult for realNameAuthCallBack.
    /// </summary>
    public void OnRealNameAuthCallback(JsonData? data) => Deliver<CallbackResult>(nameof(OnRealNameAuthCallback), data, realNameAuthCallBack);

    public void OnRequestBulletinCallBack(JsonData? data) => Deliver<BulletinRet>(nameof(OnRequestBulletinCallBack), data, bulletinCallBack);

    public void OnGetZoneListCallBack(JsonData? data) => Deliver<ZonesListResult>(nameof(OnGetZoneListCallBack), data, zoneListCallBack);

    public void OnGetRoleListCallBack(JsonData? data) => Deliver<RolesListResult>(nameof(OnGetRoleListCallBack), data, roleListCallBack);

    public void OnServersAndRolesListCallBack(JsonData? data) => Deliver<ServersAndRolesResult>(nameof(OnServersAndRolesListCallBack), data, serverAndRoleCallBack);

    public void OnPingSeversListCallBack(JsonData? data) => Deliver<PingServersResult>(nameof(OnPingSeversListCallBack), data, pingCallBack);

    public void OnCDKInfoCallBack(JsonData? data) => Deliver<CallbackResult>(nameof(OnCDKInfoCallBack), data, cdKeyCallBack);

    public void OnUploadFileCallBack(JsonData? data) => Deliver<CallbackResult>(nameof(OnUploadFileCallBack), data, uploadFileCallBack);

    /// <summary>
    /// The reply is read into a dictionary of texts, not a record class, so the caller looks up the
    /// keys itself and has no code or message field to test.
    /// </summary>
    public void OnSystemLogUploadCallBack(JsonData? data) => Deliver<Dictionary<string, string>>(nameof(OnSystemLogUploadCallBack), data, SystemLogUploadCallback);

    public void OnShowPrivacyCallBack(JsonData? data) => Deliver<RaShowPrivacyResult>(nameof(OnShowPrivacyCallBack), data, showPrivacyCallBack);

    public void OnWebViewExitCallback(JsonData? data) => Deliver<CallbackResult>(nameof(OnWebViewExitCallback), data, webViewExitCallback);

    public void onCustomParamWebviewCallback(JsonData? data) => Deliver<OnWebViewCustomParamResult>(nameof(onCustomParamWebviewCallback), data, customParamWebviewCallback);

    public void OnBindInterfaceCallBack(JsonData? data) => Deliver<BindLoginResultRet>(nameof(OnBindInterfaceCallBack), data, bindLoginCallback);

    public void OnLoginWithpoorNetworkInterfaceCallBack(JsonData? data) => Deliver<LoginWithPoorNetworkResultRet>(nameof(OnLoginWithpoorNetworkInterfaceCallBack), data, loginWithPoorNetworkCallback);

    public void OnIndependentBindPhoneCallBack(JsonData? data) => Deliver<BindIndependentResult>(nameof(OnIndependentBindPhoneCallBack), data, bindPhoneCallback);

    /// <summary>
    /// The receiver is bindAuthCallback, despite the method's name; bindPhoneCallback gets the same
    /// record type from the phone binding reply.
    /// </summary>
    public void OnIndependentAccountManagementCallBack(JsonData? data) => Deliver<BindIndependentResult>(nameof(OnIndependentAccountManagementCallBack), data, bindAuthCallback);

    public void OnHasOpenFriendChainPermissionCallback(JsonData? data) => Deliver<HasOpenFriendChainPermissionResultRet>(nameof(OnHasOpenFriendChainPermissionCallback), data, hasOpenFriendChainPermissionCallback);

    public void OnFriendChainInfoCallback(JsonData? data) => Deliver<FriendChainSDKResultRet>(nameof(OnFriendChainInfoCallback), data, fetchFriendChainCallBack);

    public void OnProtocolAddressCallBack(JsonData? data) => Deliver<ProtocolAddressResult>(nameof(OnProtocolAddressCallBack), data, protocolAddressCallBack);

    public void OnQRCodeAuthCallBack(JsonData? data) => Deliver<QRCodeAuthResult>(nameof(OnQRCodeAuthCallBack), data, qrcodeAuthCallback);

    public void OnBatteryInfoCallBack(JsonData? data) => Deliver<BatteryInfoCallbackResult>(nameof(OnBatteryInfoCallBack), data, batteryCallbackResult);

    public void OnHeadsetInfoCallBack(JsonData? data) => Deliver<HeadsetInfoCallbackResult>(nameof(OnHeadsetInfoCallBack), data, headsetCallbackResult);

    /// <summary>"hasRealName" may come as a number, a text or a flag; it is read as a flag first.</summary>
    public void OnCheckRealNameResultCallBack(JsonData? data)
    {
        // The record's field is a bool, so the value is rewritten in the reply itself before
        // parsing; the debug log therefore shows the converted flag. A reply without the key, such
        // as a time-out, is left as it is.
        if (data is not null && data.TryGet("hasRealName", out var hasRealName)) data["hasRealName"] = ReadsAsTrue(hasRealName.ToString());
        Deliver<RealNameResultRet>(nameof(OnCheckRealNameResultCallBack), data, checkRealNameCallback);
        Ostrel.UnListen(SDKResultName.SDKCheckRealNameResult);
    }

    /// <summary>
    /// Does not use Deliver because the record parsed is not the one handed over: the
    /// RaLocationModel is wrapped in a LocationResult. Its code and message are copied to the
    /// wrapper, so a time-out shows -321 on both levels.
    /// </summary>
    public void OnLocationCallBack(JsonData? data)
    {
        var location = Parse<RaLocationModel>(nameof(OnLocationCallBack), data);
        SdkUtil.InvokeAction(LocationCallBack, new LocationResult { Location = location, code = location.code, message = location.message });
    }

    /// <summary>
    /// The assignment also stores the do-nothing receiver in the field, so the field is not null
    /// after the first reply. The record type, CallbackResult, is inferred from the field.
    /// </summary>
    public void OnWebViewCallback(JsonData? data) => Deliver(nameof(OnWebViewCallback), data, showWebViewCallback ??= NoWebViewCallback);

    /// <summary>
    /// Tries a whole number first, then a flag word in any letter case: "1" and "2" give true, "0"
    /// gives false, "True" gives true. Text that is neither, such as "yes" or "1.5", or a number
    /// too large for an int, gives false.
    /// </summary>
    private static bool ReadsAsTrue(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number)
            ? number != 0
            : bool.TryParse(text, out var flag) && flag;

    private static T Parse<T>(string label, JsonData? data)
        where T : new()
    {
        // The DEBUG test keeps the reply from being turned back into text when debug logging is
        // off. The label is the reply method's name.
        if (LogUtils.DEBUG) LogUtils.D(label + ":", data?.ToJson());
        return SdkUtil.ToObject<T>(data);
    }

    /// <summary>
    /// Both receivers are fixed when the method is called, so a first receiver that changes a
    /// handler field does not alter who comes second. Most replies have no second one, so null is a
    /// normal value here.
    /// </summary>
    private static void Deliver<T>(string label, JsonData? data, Action<T>? first, Action<T>? second = null)
        where T : new()
    {
        // Parsed once, even when nobody is waiting, and the one record goes to both receivers: a
        // change the first makes to it is seen by the second.
        var record = Parse<T>(label, data);
        SdkUtil.InvokeAction(first, record);
        SdkUtil.InvokeAction(second, record);
    }
}
