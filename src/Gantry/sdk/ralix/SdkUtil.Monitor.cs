using Gantry.Engine.App;
using Gantry.Formats;
using Gantry.Runtime;

namespace Gantry.Sdk.Ralix;

using Ostrel = Gantry.Sdk.Ostrel.Ostrel;

public static partial class SdkUtil
{
    /// <summary>The facade's version, sent as "sdk_version".</summary>
    public const string SdkVersion = "2024.3.0.0";

    private static readonly EngineSlot<bool> isFromGantry3 = new(() => false);

    /// <summary>Whether the newer services started the SDK; set once at their start-up, per engine.</summary>
    public static bool IsFromGantry3
    {
        get => isFromGantry3.Value;
        set => isFromGantry3.Value = value;
    }

    /// <summary>Sends a monitor event about the SDK; the category, made when absent, is changed in place.</summary>
    public static void SdkMonitorEvent(string eventName, JsonData? category) => SdkMonitorEvent(eventName, category, IsFromGantry3);

    public static void SdkMonitorEvent(string eventName, JsonData? category, bool isFromGantry3)
    {
        category ??= JsonData.NewObject();
        category["is_from_gantry3"] = isFromGantry3;
        SdkMonitorEvent(eventName, category, null, null);
    }

    /// <summary>Sends a tracking event; "eventParams" only when given.</summary>
    public static void SdkTrackSDKEvent(string eventName, JsonData? eventParams)
    {
        var param = JsonData.NewObject();
        param["eventName"] = eventName;
        if (eventParams is not null) param["eventParams"] = eventParams;
        Ostrel.Call("requestTrackSDKEvent", param);
    }

    private static void SdkMonitorEvent(string eventName, JsonData category, JsonData? metric, JsonData? extra)
    {
        var application = Application.RequireCurrent();
        category["package_name"] = application.Identifier;
        category["app_version"] = application.Version;
        category["sdk_version"] = SdkVersion;
        var monitorEvent = JsonData.NewObject();
        monitorEvent["event"] = eventName;
        monitorEvent["category"] = category;
        monitorEvent["metric"] = metric ?? new JsonData();
        monitorEvent["extra"] = extra ?? new JsonData();
        var param = JsonData.NewObject();
        param["data"] = monitorEvent;
        Ostrel.Call("requestSdkMonitorEvent", param);
    }
}
