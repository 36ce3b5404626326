/*
 * Checks the device helpers against the facts held by the engine host. Tests that need the engine
 * make their own HeadlessHost first, because the static helpers take no host argument, then set or
 * read host.Application.Device and compare. The drive test also captures the log and checks its
 * lines.
 */
using Gantry.Lua.Toolkit;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Util;

namespace Gantry.Tests.Util;

public class DeviceUtilsTests
{
    /// <summary>
    /// The last case casts 9 to the enum and expects code 0, while the three named values give 1 to
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, 1)]
    [InlineData(NetworkReachability.ViaCarrierData, 2)]
    [InlineData(NetworkReachability.ViaLocalArea, 3)]
    [InlineData((NetworkReachability)9, 0)]
    public void The_connect_state_codes_the_engine_s_reachability(NetworkReachability reachability, int code)
    {
        using var host = new HeadlessHost();
        host.Application.Device.ReachabilityOverride = reachability;
        Assert.Equal(code, DeviceUtils.GetConnectState());
    }

    [Fact]
    public void Battery_and_clipboard_come_from_the_engine_s_device_facts()
    {
        using var host = new HeadlessHost();
        host.Application.Device.BatteryLevel = 0.25f;

        DebugTools.CopyToClipboard("copied");

        Assert.Equal(0.25f, DeviceUtils.GetBatteryLevel());
        Assert.Equal("copied", host.Application.Device.Clipboard.Text);
    }

    [Fact]
    public void The_desktop_is_neither_a_tablet_nor_an_emulator_and_reports_the_free_space_of_its_documents_drive()
    {
        using var host = new HeadlessHost();
        using var capture = EngineLog.Capture();

        Assert.False(DeviceUtils.IsPad());
        Assert.False(DeviceUtils.IsEmulator());
        var space = DeviceUtils.GetDeviceLeftSpace();

        // Bytes divided by 1024 * 1024, the unit the helper answers in.
        var expected = new DriveInfo(host.Application.DocumentsFolder).AvailableFreeSpace / (1024f * 1024f);
        // Free space can change between the two readings, so 1% plus 16 either way is allowed.
        Assert.InRange(space, expected * 0.99f - 16, expected * 1.01f + 16);
        // Entries follow call order, so IsPad has to be called before IsEmulator, and both before
        // the space query.
        Assert.Equal(["--vurn get device is pad:False", "--vurn get device is emulator:False"], capture.Entries.Take(2).Select(e => e.Message));
        Assert.StartsWith("--vurn getDeviceLeftSpace on android:", capture.Entries[2].Message);
    }

    [Fact]
    public void The_process_is_64_bit()
    {
        Assert.Equal(Environment.Is64BitProcess, AppUtils.Is64Bit());
    }
}
