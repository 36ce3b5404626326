/*
 * Holds the answers to real-name, verification, permission, privacy and agreement-address
 * requests. RaQvCallbackHandler fills each record from a JSON reply and hands it to the matching
 * receiver; code and message come from CallbackResult.
 */
namespace Gantry.Sdk.Ralix;

// Real-name, privacy and permission records.

public class RealNameAuthRet : CallbackResult
{
    public RealNameAuthLevel authLevel;
    public int age;
    public string? anti_addiction_tips;

    /// <summary>
    /// The level prints by its name, so value 3 shows as RealNameAuthLevelHigh; null tips print as
    /// an empty pair of quotes.
    /// </summary>
    public override string ToString() =>
        $"{{code={code}, message='{message}', RealNameAuthLevel='{authLevel}', age='{age}', anti_addiction_tips='{anti_addiction_tips}'}}";
}

public class RealNameResultRet : CallbackResult
{
    /// <summary>
    /// RaQvCallbackHandler turns a number or text under this key into a flag before the record is
    /// read.
    /// </summary>
    public bool hasRealName;
    public int age;
    public string? identityNumber;
    public string? realName;

    /// <summary>
    /// Leaves out identityNumber and realName, so printing the record does not show them.
    /// </summary>
    public override string ToString() => $"{{code={code}, message='{message}', has_realname='{hasRealName}', age='{age}'}}";
}

public class VerifiedResult : CallbackResult
{
    public bool isVerified;
    public bool needParentVerify;
}

public class PermissionRequestResult : CallbackResult
{
    public bool isAllGranted;
    public List<string>? permissions;
    public List<int>? grantResults;
}

/// <summary>
/// Goes to the permission receiver's onPrivacyResult, whereas RaShowPrivacyResult goes to the
/// separate showPrivacyCallBack delegate.
/// </summary>
public class PrivacyResult : CallbackResult
{
    public bool isNeedVerify;
    public bool verifyResult;
}

public class RaShowPrivacyResult : CallbackResult
{
    public bool hasAgree;
}

public class ProtocolAddressResult : CallbackResult
{
    public string? userAgreementUrl;
    public string? privacyPolicy;

    public override string ToString() =>
        $"{{code={code}, message='{message}', userAgreementUrl='{userAgreementUrl}', privacyPolicy='{privacyPolicy}'}}";
}
