namespace Gantry.Config;

/// <summary>Switches the Lua host reads when it sets up its states.</summary>
public static class LuaConst
{
    /// <summary>The platform folder name of the Lua code.</summary>
    public static string osDir = "Android";

    public static bool openLuaSocket = true;

    /// <summary>When set, each loaded chunk is named by its disk path so a debugger can find its source.</summary>
    public static bool openLuaDebugger = false;

    /// <summary>
    /// In a development build, a call from the framework into Lua that runs longer than this logs a
    /// warning with the Lua traceback (the call goes on), so a hung script can be found. Null: no watch.
    /// </summary>
    public static TimeSpan? longCallWarning = TimeSpan.FromSeconds(5);
}
