/*
 * Keeps the event names as compile-time constants, so code that refers to an event shares one
 * spelling. The value is what has to match the event's text; a member's own name plays no part in
 * that. Values do not follow reliably from the member names, so look them up here instead of
 * composing them. Constants are copied into the code that uses them, so an assembly built against
 * an old value keeps it until it is rebuilt.
 */
namespace Gantry.Sdk.Ralix;

/// <summary>The native events the older SDK's operations listen for.</summary>
public static class SDKResultName
{
    public const string SDKRequestPermissionsResult = "requestPermissionsResult";
    public const string SDKPrivacyResult = "privacyResult";
    public const string SDKLoginResult = "requestLoginResult";
    public const string SDKAuthLoginResult = "authLoginInterfaceResult";
    public const string SDKLogoutResult = "requestLogoutResult";
    public const string SDKRealNameResult = "requestRealNameResult";
    public const string SdkPingResult = "requestPingResult";
    public const string SDKChannelLogoutResult = "requestChannelLogoutResult";
    public const string SDKChannelSwitchAccountResult = "requestChannelSwitchAccountResult";
    public const string SDKChannelBindSuccessResult = "requestChannelBindSuccessResult";
    public const string SDKChannelOnExitResult = "requestChannelExitResult";
    /// <summary>
    /// The text says nothing of a web view; only "Channel" in "requestChannelExitResult" sets
    /// SDKChannelOnExitResult apart from it.
    /// </summary>
    public const string SDKWebViewExitResult = "requestExitResult";
    public const string SDKWebViewCustomParamEvent = "requestCustomCallbackResult";
    public const string SDKCheckRealNameResult = "requestCheckRealNameResult";
    public const string SDKBindInUserCenterResult = "bindInUserCenterResult";
    public const string SdkBatteryRegisterResult = "batteryRegisterResult";
    public const string SdkHeadsetRegisterResult = "headsetRegisterResult";
    public const string SDKLoginPanelClosedResult = "requestLoginPanelClosedResult";
    public const string SDKManagementPanelClosedResult = "requestManagementPanelClosedResult";
    /// <summary>
    /// The "i" after "request" is lower case, and a default C# string comparison would not match
    /// "requestIndependentBindPhoneResult".
    /// </summary>
    public const string SDKIndependentBindPhoneResult = "requestindependentBindPhoneResult";
    public const string SDKShowPrivacyResult = "requestShowPrivacyResult";
    public const string ChannelGeneralCallbackResult = "channelGeneralCallbackResult";
    public const string QRCodeAuthResult = "scanQRCodeLoginResult";
}
