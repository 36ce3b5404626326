using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// A Lua function a tween calls back when it completes: called at most once, then released; a
/// tween killed first only releases it. A nil or already released function is skipped.
/// </summary>
internal sealed class OnceLuaCallback(LuaFunction? function, string operation)
{
    public void Call()
    {
        var callback = function;
        function = null;
        if (!LuaReference.IsAliveReference(callback))
        {
            callback?.Dispose();
            return;
        }
        try
        {
            callback!.Call();
        }
        catch (LuaException e)
        {
            EngineLog.Error($"{operation}: the completion callback failed: {e.Message}\n{e.LuaTraceback}");
        }
        finally
        {
            callback!.Dispose();
        }
    }

    public void Release()
    {
        function?.Dispose();
        function = null;
    }
}
