using Gantry.Engine.Core;

namespace Gantry.Lua;

/// <summary>
/// A Lua function bound to a widget event. It knows when it is in the middle of a call, so a
/// release asked for during its own call (a handler that destroys its window) waits until the call
/// has returned. Errors in the function are logged, never passed on to the widget.
/// </summary>
internal sealed class LuaListener(LuaFunction function)
{
    private int activeCalls;
    private bool releaseRequested;

    public bool IsReleased { get; private set; }

    public bool IsInCall => activeCalls > 0;

    /// <summary>The function's results; none when it failed or is released.</summary>
    public object?[] Call(object?[] args)
    {
        if (IsReleased || !function.IsAlive) return [];
        activeCalls++;
        try
        {
            return function.Call(args);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"Lua listener failed: {e.Message}\n{e.LuaTraceback}");
            return [];
        }
        finally
        {
            activeCalls--;
            if (activeCalls == 0 && releaseRequested) Release();
        }
    }

    /// <summary>Releases the function now, or when the call in progress returns.</summary>
    public void Release()
    {
        if (IsReleased) return;
        if (IsInCall)
        {
            releaseRequested = true;
            return;
        }
        IsReleased = true;
        function.Dispose();
    }
}
