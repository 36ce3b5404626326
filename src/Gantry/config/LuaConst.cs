using Gantry.Lua;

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

    /// <summary>
    /// In a development build, a call from the framework into Lua still running after this long is
    /// stopped with a Lua error, so an endless loop does not hang the game. Null (the default): calls
    /// are never stopped.
    /// </summary>
    public static TimeSpan? callTimeLimit = null;

    /// <summary>
    /// The most memory, in bytes, each Lua state's scripts may make it hold (0: no cap): past it an
    /// allocation fails with Lua's "not enough memory" error, which ends the running call.
    /// </summary>
    public static long memoryLimit = LuaState.DefaultMemoryLimit;
}
