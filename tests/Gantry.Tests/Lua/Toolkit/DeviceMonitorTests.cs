/*
 * Checks that DeviceMonitor passes screen size changes to the script function
 * DeviceHelper.onResolutionChanged. One test starts a main script that records each call and then
 * steps frames around two resizes; the other never starts the scripts. The monitor works as a
 * component, so nothing is reported until the host steps.
 */
using Gantry.Lua.Toolkit;
using Gantry.Tests.Util.Components;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Tests.Lua;
using Gantry.Util.Components;

namespace Gantry.Tests.Lua.Toolkit;

public sealed class DeviceMonitorTests : IDisposable
{
    private readonly LuaHostFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Tells_the_scripts_once_per_resolution_change()
    {
        game.AddPack("lua/64/main.luapack",
            ("Init", "changes = {} DeviceHelper = {} function DeviceHelper.onResolutionChanged() changes[#changes + 1] = Screen.width end function OnLuaInit() end"));
        game.StartMain();
        var screen = RenderingSystem.For(game.Host.Loop);
        // The size is set before the monitor exists, so this first value must not count as a
        // change.
        screen.SetScreenSize(800, 600);
        new SceneObject("Monitor").AddComponent<DeviceMonitor>();
        game.Host.Step(3);

        screen.SetScreenSize(1024, 600);
        game.Host.Step(3);
        screen.SetScreenSize(1024, 768);
        game.Host.Step(3);

        // Six frames follow the two resizes, yet there are two entries: one per change, whether
        // width or height moved.
        Assert.Equal(2.0, game.Eval("#changes"));
    }

    [Fact]
    public void Changes_before_the_scripts_are_ready_are_skipped()
    {
        var screen = RenderingSystem.For(game.Host.Loop);
        new SceneObject("Monitor").AddComponent<DeviceMonitor>();
        game.Host.Step();
        screen.SetScreenSize(640, 480);
        game.Host.Step();

        Assert.Empty(game.Errors);
    }
}
