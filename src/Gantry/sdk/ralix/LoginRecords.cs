/*
 * Holds the plain data that login, binding, logout and account-switch replies are read into, with
 * no logic beyond one text form. Records derived from CallbackResult also carry its code and
 * message, and RaQvCallbackHandler fills several of them and hands them to the game's callbacks. A
 * login answer nests a RaUserInfo, which lists its bound outside accounts as RaConnectInfo.
 * Renaming a field changes the JSON key it is read from, so its value would no longer arrive.
 */
namespace Gantry.Sdk.Ralix;

// Login and account records: each JSON key is the field's own name.

public class LoginResultRet : CallbackResult
{
    public string? token;
    public RaUserInfo? userInfo;
}

/// <summary>A login answer that is not a reply record.</summary>
public class LoginResultFullRet
{
    public string? token;
    public string? sdkOpenId;
    public RaUserInfo? userInfo;
}

public class LoginWithPoorNetworkResultRet : CallbackResult
{
    public string? token;
    public string? sdkOpenId;
    public RaUserInfo? userInfo;
}

public class BindLoginResultRet : CallbackResult
{
    public string? token;
    public RaUserInfo? userInfo;
    public int bindType;
    public int bindStatus;
}

public class ResetGuestResult : CallbackResult
{
    public bool needLogout;
}

public class QRCodeAuthResult : CallbackResult
{
    public int status;
}

public class RaOSAccountDataResult : CallbackResult
{
    public List<RaOSAccountData>? OSAccountDatas;
}

public class RaOSAccountData
{
    /// <summary>
    /// The enum's zero is iOS, so a record whose OSType was not set reads as RaOSTypeIOS, not as
    /// unknown.
    /// </summary>
    public RaOSType OSType;
    public string? sdkOpenId;
    public bool currentLogin;
    public string? roleId;
    public string? roleName;
    public string? roleLevel;
    public string? roleAvatar;
    public long serverId;
    public string? serverName;
}

/// <summary>The base of account-switch targets.</summary>
public class RaSwitchData
{
}

public class RaOSSwitchData : RaSwitchData
{
    public RaOSType OSType;
    public string? sdkOpenId;
}

public class BindIndependentResult : CallbackResult
{
    public int type;

    /// <summary>
    /// Doubled braces print single ones: code 0, message ok and type 2 give {code=0, message='ok',
    /// type='2'}, which is text for reading, not JSON.
    /// </summary>
    public override string ToString() => $"{{code={code}, message='{message}', type='{type}'}}";
}

public class RegisterInfoResult : CallbackResult
{
    public bool isRegistered;
}

/// <summary>
/// Has its own errorCode and errorMessage beside the inherited code and message.
/// RaQvCallbackHandler.OnInitCallBack reads its reply as a plain CallbackResult, not as this
/// record.
/// </summary>
public class InitResultRet : CallbackResult
{
    public int success;
    public int errorCode;
    public string? errorMessage;
}

public class LogoutRet : CallbackResult
{
    public int success;
    public int errorCode;
    public string? errorMessage;
}

public class RaBindInfo
{
    public RaUserType type;
    public bool force;
    public string? password;
}

/// <summary>The user of a login answer.</summary>
public class RaUserInfo
{
    public RaUserType userType;
    public bool isGuest;
    public string? sdkOpenId;
    public string? userId;
    public string? channel;
    public string? channelId;
    public List<RaConnectInfo>? connectInfos;
    public string? conflictUserId;
    public string? loginTime;
    public string? accountCode;
    public bool cancelLogoff;
    public string? nickName;
    public string? encryptedNickname;
    public string? avatarUrl;
    public string? eternalAvatar;
}

/// <summary>One outside account bound to the user.</summary>
public class RaConnectInfo
{
    public long puid;
    /// <summary>
    /// Names of several words take underscores here, unlike in RaUserInfo: avatar_url here is
    /// avatarUrl there, so the two records cannot share keys.
    /// </summary>
    public RaUserType user_type;
    public string? nickname;
    public string? avatar_url;
    public string? eternal_avatar;
    public string? encrypted_nickname;
}
