using Gantry.Lua;

namespace Gantry.UI.Widgets.Input;

/// <summary>A Lua function a component holds: the one it replaces is released, and so is the last one when the component goes.</summary>
internal sealed class LuaCallbackSlot
{
    private LuaListener? listener;

    public bool IsSet => listener is not null;

    public void Set(LuaFunction? function)
    {
        Clear();
        if (function is not null) listener = new LuaListener(function);
    }

    public void Clear()
    {
        listener?.Release();
        listener = null;
    }

    /// <summary>Calls the function when one is set; errors are logged.</summary>
    public void Call(params object?[] args) => listener?.Call(args);
}
