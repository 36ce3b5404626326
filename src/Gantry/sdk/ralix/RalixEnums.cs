/*
 * Names the integer codes that the SDK's records and calls use for account types, systems,
 * real-name levels, log levels, phone operations and errors. The numbers are the contract, so a
 * member may be added with a new number but an existing one must not be renumbered.
 */
namespace Gantry.Sdk.Ralix;

// The older SDK's enumerations, stored and sent as their integer values.

public enum RaUserType
{
    /// <summary>
    /// The numbers have gaps, such as 13, 14 and 18. An enum can still hold such a value, which
    /// then prints as its number, so a switch over this type needs a default case.
    /// </summary>
    RaUserTypeNone = 0,
    RaUserTypeGuest = 1,
    RaUserTypePhone = 2,
    RaUserTypeSk = 3,
    RaUserTypeQev = 4,
    RaUserTypeGoogle = 5,
    RaUserTypeFacebook = 6,
    RaUserTypeTwitter = 7,
    RaUserTypeLine = 8,
    RaUserTypeKakaoTalk = 9,
    RaUserTypeVK = 10,
    RaUsertypeApple = 11,
    RaUserKelboGame = 12,
    RaUserTypeClovet = 15,
    RaUsertypeTapTap = 16,
    RaUsertypeEmail = 17,
    RaUserTypeGooglePlay = 19,
    RaUserTypeSteam = 20,
    RaUserTypeDruvo = 21,
    RaUserTypeMeta = 22,
    RaUserTypeQRCode = 98,
    RaUsertypePassword = 100,
}

public enum RaOSType
{
    RaOSTypeIOS = 0,
    RaOSTypeAndroid = 1,
    RaOSTypeWindows = 2,
    RaOSTypeMacOS = 3,
}

public enum RealNameAuthLevel
{
    RealNameAuthLevelDefault = 0,
    RealNameAuthLevelLow = 1,
    RealNameAuthLevelMedium = 2,
    RealNameAuthLevelHigh = 3,
}

/// <summary>
/// The numbers do not rise with severity: process info has the highest, above errors and asserts,
/// so a numeric threshold would not filter by importance.
/// </summary>
public enum RaDevLogLevel
{
    RaDevLogLevelWarn = 0,
    RaDevLogLevelError = 1,
    RaDevLogLevelException = 2,
    RaDevLogLevelAssert = 3,
    RaDevLogLevelProcessInfo = 4,
}

public enum PhoneOptType
{
    None = 0,
    LoginOrBind = 1,
    Unbind = 2,
    SetPassword = 3,
}

/// <summary>
/// The bridge time-out code, -321, is not a member; it comes from
/// CallbackResult.ERROR_CODE_TIMEOUT.
/// </summary>
public enum ErrorCode
{
    Success = 0,
    NetworkError = 1,
    ErrorNativeApiException = 1000,
    ErrorPlatformNotSupport = 1001,
    ErrorFileNotExist = 1002,
    ErrorNotEnableAudioRecord = 1003,
}
