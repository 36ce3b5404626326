using Gantry.Util.Components;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Lua.Toolkit;

/// <summary>
/// Tells the scripts when the screen's resolution changes, once per change: "DeviceHelper.onResolutionChanged"
/// is called on the main state, when the Lua host exists and has finished its init.
/// </summary>
[LuaExport]
public sealed class DeviceMonitor : MonoSingleton<DeviceMonitor>
{
    private const string ResolutionChangedFunction = "DeviceHelper.onResolutionChanged";

    private int _lastWidth;
    private int _lastHeight;

    protected override void Start() => (_lastWidth, _lastHeight) = (ScreenFacade.Width, ScreenFacade.Height);

    protected override void Update()
    {
        var (width, height) = (ScreenFacade.Width, ScreenFacade.Height);
        if (width == _lastWidth && height == _lastHeight) return;
        (_lastWidth, _lastHeight) = (width, height);
        // Looked up without creating it: the monitor must not start a Lua host of its own.
        RuntimeScope.Current.GetSingleton<LuaModule>()?.CallFunction(ResolutionChangedFunction);
    }
}
