using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Gantry.Engine.App;

/// <summary>
/// Facts about the device. A desktop has no battery, so the level reads 1 (full) unless set;
/// reachability comes from the network interfaces unless <see cref="ReachabilityOverride"/> is set,
/// which tests and the desktop's settings use to act out no network or mobile data.
/// </summary>
public sealed class DeviceInfo
{
    private float batteryLevel = 1f;

    public string Model { get; set; } = "Gantry Desktop";

    public string OperatingSystem { get; } = RuntimeInformation.OSDescription;

    public string ProcessorType { get; } = RuntimeInformation.ProcessArchitecture.ToString();

    public int ProcessorCount { get; } = Environment.ProcessorCount;

    public int SystemMemoryMegabytes { get; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>The shader model level of the graphics device, times ten (50 for model 5.0).</summary>
    public int GraphicsShaderLevel { get; set; } = 50;

    public float BatteryLevel
    {
        get => batteryLevel;
        set => batteryLevel = Math.Clamp(value, 0f, 1f);
    }

    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability Reachability => ReachabilityOverride ?? (NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable);

    /// <summary>The user interface culture, such as "zh-CN" or "en-US".</summary>
    public string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>The system clipboard; in memory until the desktop plugs in the real one.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The system's web address opener; in memory until the desktop plugs in the real one.</summary>
    public IUrlOpener UrlOpener { get; set; } = new MemoryUrlOpener();
}
