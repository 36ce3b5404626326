/*
 * Defines replies that each add one or two fields to the result code and messages of
 * CallbackResult. Some override ToString with a short form for their own fields; the two that
 * carry a JSON node share NodeText for it.
 */
using Gantry.Formats;

namespace Gantry.Sdk.Ralix;

// Device, channel, web view and social records.

public class EmulatorResult : CallbackResult
{
    public bool isEmulator;
    public string? emulatorBrand;

    public override string ToString() => $"{{code={code}, message='{message}', isEmulator='{isEmulator}', EmulatorBrand='{emulatorBrand}'}}";
}

public class HeadsetPluggedResult : CallbackResult
{
    public bool isPlugged;

    public override string ToString() => $"{{code={code}, message='{message}', isPlugged='{isPlugged}'}}";
}

public class BatteryInfoCallbackResult : CallbackResult
{
    /// <summary>
    /// With no ToString override here, the record prints in the base's "TuvoError[...]" form, even
    /// when code is 0, and status is not shown.
    /// </summary>
    public bool status;
}

public class HeadsetInfoCallbackResult : CallbackResult
{
    public bool status;
}

public class ExitResult : CallbackResult
{
    public bool isExit;

    public override string ToString() => $"{{code={code}, message='{message}', isExit='{isExit}'}}";
}

public class OnExitResult : CallbackResult
{
    public bool hasDialog;

    public override string ToString() => $"{{code={code}, message='{message}', hasDialog='{hasDialog}'}}";
}

public class OnWebViewCustomParamResult : CallbackResult
{
    public string? data;

    /// <summary>
    /// Prints the data alone, so code and message must be logged separately when they matter.
    /// </summary>
    public override string ToString() => $"{{data={data}}}";
}

public class ChannelGeneralCallbackResult : CallbackResult
{
    public JsonData? extraData;

    /// <summary>
    /// With code 0, message "ok" and no node this gives {code=0, message='ok'}; a node adds its
    /// JSON text after ", jsonData=".
    /// </summary>
    public override string ToString() => NodeText(code, message, extraData);

    /// <summary>The text form of a reply carrying one JSON node: its JSON text only when it is present.</summary>
    internal static string NodeText(int code, string? message, JsonData? node) =>
        $"{{code={code}, message='{message}'{(node is null ? "" : $", jsonData='{node.ToJson()}'")}}}";
}

public class HasOpenFriendChainPermissionResultRet : CallbackResult
{
    public bool havePermission;
}

public class FriendChainSDKResultRet : CallbackResult
{
    public JsonData? jsonObj;

    /// <summary>
    /// The node is labelled jsonData in the text, not jsonObj.
    /// </summary>
    public override string ToString() => ChannelGeneralCallbackResult.NodeText(code, message, jsonObj);
}
