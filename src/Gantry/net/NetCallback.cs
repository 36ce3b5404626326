using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>The transports' Lua callbacks: each call is protected, and a failing callback is logged and never stops a transport.</summary>
internal static class NetCallback
{
    public static void Call(LuaFunction? function, string what, params object?[] args)
    {
        if (!LuaReference.IsAliveReference(function)) return;
        try
        {
            function!.Call(args);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"{what} callback failed: {e.Message}\n{e.LuaTraceback}");
        }
    }

    /// <summary>Releases a stored callback and forgets it.</summary>
    public static void Release(ref LuaFunction? function)
    {
        function?.Dispose();
        function = null;
    }
}
