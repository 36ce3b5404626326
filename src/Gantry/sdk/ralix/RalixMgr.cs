using Gantry.Sdk.Ostrel;

namespace Gantry.Sdk.Ralix;

using Ostrel = Gantry.Sdk.Ostrel.Ostrel;

/// <summary>
/// The root of the older SDK generation, one per engine: once it exists every bridge call without
/// its own time-out waits 60 000 ms. It holds the game's receiver of errors thrown in result
/// callbacks, and answers whether an optional module is compiled in, by its class name.
/// </summary>
public sealed class RalixMgr : ServiceSingleton<RalixMgr>
{
    public const long CallBackTimeout = 60000;

    /// <summary>Set by the game when it wants the errors of result callbacks; none by default.</summary>
    public RaExeptionInterface? exceptionCallback;

    private RalixMgr()
    {
        Ostrel.InitBridge();
        Ostrel.setCallBackTimeout(CallBackTimeout);
    }

    public static bool IsReplayWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseReplaySDK");
    public static bool IsVoiceWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseVoiceSDK");
    public static bool IsAdjustWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseAdjustSDK");
    public static bool IsPushWork => InvokeClassStaticMethodResult.existClass("Ralix.BasePushSDK");
    public static bool IsShareWork => InvokeClassStaticMethodResult.existClass("Ralix.ShareSDK");
    public static bool IsForceUpgradeWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseUpgradeSDK");
    public static bool IsOberthWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseOberthSDK");
    public static bool IsLocationWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseLocationSDK");
    public static bool IsDownloadWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseDownloadSDK");
    public static bool IsRatingWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseRatingSDK");
    public static bool IsPosterWork => InvokeClassStaticMethodResult.existClass("Ralix.BasePosterSDK");
    public static bool IsReactNativeWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseReactNativeSDK");
    public static bool IsKzrMonitorWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseKzrSDK");
    public static bool IsMediaUploadWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseMediaUploadSDK");
    public static bool IsKettleWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseKettleSDK");
    public static bool IsOptimizationWork => InvokeClassStaticMethodResult.existClass("Ralix.BaseDiagnosisSDK");
}
