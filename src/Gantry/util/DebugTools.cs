using Gantry.Engine.App;
using Gantry.Lua;

namespace Gantry.Util;

/// <summary>Debug helpers for scripts.</summary>
[LuaExport]
public static class DebugTools
{
    /// <summary>Switches the delayed mode of <see cref="Core.Debug"/>; switching it off prints what is queued.</summary>
    public static void SwitchDelayLog(bool isOpen) => Core.Debug.useDelayLog = isOpen;

    public static void CopyToClipboard(string? content) => Application.RequireCurrent().Device.Clipboard.Text = content ?? "";

    /// <summary>Ends the process at once, abnormally: the test of crash reporting.</summary>
    public static void ForceCrash() => Environment.FailFast("DebugTools.ForceCrash");

    /// <summary>The client GM input is not part of this client.</summary>
    public static void OpenClientGMInput()
    {
    }

    /// <summary>The service collector is not part of this client.</summary>
    public static void OpenSVCCollector()
    {
    }
}
