namespace Gantry.Sdk.Ostrel;

/// <summary>The bridge's message kinds, sources and reply codes, as both sides of the bridge speak them.</summary>
public static class BridgeCore
{
    public const int TYPE_CALL = 0;
    public const int TYPE_LISTEN = 1;
    public const int TYPE_UNLISTEN = 2;
    public const int TYPE_EVENT = 3;

    public const int SOURCE_GANTRY = 1;
    public const int SOURCE_NATIVE = 2;
    public const int SOURCE_WEBGL = 3;

    public const int SUCCESS = 0;
    public const int ERROR_UNSUPPORT = 100;
    public const int ERROR_NOT_SUPPORT_SYNC = 101;
    public const int ERROR_LACK_PARAM = 102;
    public const int ERROR_NOT_SUPPORT_ASYN = 103;

    /// <summary>The local reply of a target the native side disabled; never sent.</summary>
    public const int ERROR_CODE_DISASTER_RECOVERY = -9999;
    public const string ERROR_MSG_DISASTER_RECOVERY = "method invalid";

    /// <summary>The default reply time-out in milliseconds.</summary>
    public const long TIMEOUT_TIME = 10000;
}
