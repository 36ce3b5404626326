namespace Gantry.Lua.Tests.Exported;

/// <summary>C# functions that call back into Lua, for the nested error tests.</summary>
[LuaExport]
public static class Relay
{
    /// <summary>Calls <paramref name="function"/>; a Lua error inside it propagates as a C# exception.</summary>
    public static object? Call(LuaFunction function, int depth)
    {
        using (function) return function.Call(depth).FirstOrDefault();
    }

    /// <summary>Calls <paramref name="function"/> and reports a Lua error inside it as text.</summary>
    public static string Guard(LuaFunction function, int depth)
    {
        using (function)
        {
            try
            {
                function.Call(depth);
                return "ok";
            }
            catch (LuaException e)
            {
                return "caught: " + e.Message;
            }
        }
    }

    /// <summary>Resumes a coroutine made in Lua once and returns its first value.</summary>
    public static object? Resume(object? coroutine)
    {
        using var resumed = (LuaCoroutine)coroutine!;
        return resumed.Resume().Values.FirstOrDefault();
    }
}
