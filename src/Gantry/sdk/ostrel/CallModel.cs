namespace Gantry.Sdk.Ostrel;

/// <summary>
/// A game-to-native call as it crosses the bridge; written with every field, in this order, so the
/// native side always finds seven members ("param" is JSON text inside a JSON string).
/// </summary>
public sealed class CallModel
{
    public int gantry_sdk_ver = BridgeVersion.VERSION_CODE;
    public long msg_id;
    public int source = BridgeCore.SOURCE_GANTRY;
    public int type;
    public string target = "";
    public long callback_id;
    public string param = "";
}
