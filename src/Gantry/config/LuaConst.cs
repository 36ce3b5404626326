namespace Gantry.Config;

/// <summary>Switches the Lua host reads when it sets up its states.</summary>
public static class LuaConst
{
    /// <summary>The platform folder name of the Lua code.</summary>
    public static string osDir = "Android";

    public static bool openLuaSocket = true;

    /// <summary>When set, each loaded chunk is named by its disk path so a debugger can find its source.</summary>
    public static bool openLuaDebugger = false;
}
