using Gantry.Formats;

namespace Gantry.Sdk.Ostrel;

public delegate void OnSuccessDelegate(JsonData? data);

public delegate void OnFailedDelegate(int code, string failMsg);

public delegate void OnTimeoutDelegate();

/// <summary>
/// The handler of one bridge call's reply, or of a native event: it gets at most one of success,
/// failure or time-out for a call. <see cref="AddTime"/> is when it was registered, in 100 ns
/// ticks of the bridge's monotonic clock; <see cref="TimeoutTime"/> of 0 or less takes the default.
/// </summary>
public class BridgeCallBack
{
    public OnSuccessDelegate? OnSuccess;
    public OnFailedDelegate? OnFailed;
    public OnTimeoutDelegate? OnTimeout;
    public long AddTime;
    public long TimeoutTime;
}
