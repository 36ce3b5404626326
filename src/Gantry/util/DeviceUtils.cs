using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Util;

/// <summary>
/// Device queries for scripts. Battery and reachability come from the engine's device facts; the
/// desktop is never a tablet or an emulator, and its free space is that of the documents drive.
/// </summary>
[LuaExport]
public static class DeviceUtils
{
    /// <summary>Reachability codes of <see cref="GetConnectState"/>.</summary>
    public const int ConnectOther = 0;
    public const int ConnectNotReachable = 1;
    public const int ConnectCarrierData = 2;
    public const int ConnectLocalArea = 3;

    private const float BytesPerMegabyte = 1024f * 1024f;

    /// <summary>0 to 1.</summary>
    public static float GetBatteryLevel() => Application.RequireCurrent().Device.BatteryLevel;

    /// <summary>1 not reachable, 2 mobile data, 3 local network, 0 any other answer.</summary>
    public static int GetConnectState() => Application.RequireCurrent().Device.Reachability switch
    {
        NetworkReachability.NotReachable => ConnectNotReachable,
        NetworkReachability.ViaCarrierData => ConnectCarrierData,
        NetworkReachability.ViaLocalArea => ConnectLocalArea,
        _ => ConnectOther,
    };

    public static bool IsPad()
    {
        const bool isPad = false;
        EngineLog.Info("--vurn get device is pad:" + isPad);
        return isPad;
    }

    public static bool IsEmulator()
    {
        const bool isEmulator = false;
        EngineLog.Info("--vurn get device is emulator:" + isEmulator);
        return isEmulator;
    }

    /// <summary>Free space of the drive that holds the documents folder, in megabytes.</summary>
    public static float GetDeviceLeftSpace()
    {
        var space = new DriveInfo(Application.RequireCurrent().DocumentsFolder).AvailableFreeSpace / BytesPerMegabyte;
        EngineLog.Info("--vurn getDeviceLeftSpace on android:" + space);
        return space;
    }
}
