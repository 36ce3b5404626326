namespace Gantry.Sdk.Ostrel;

public static class BridgeVersion
{
    /// <summary>The protocol version the game sends in "gantry_sdk_ver".</summary>
    public const int VERSION_CODE = 1;
}
