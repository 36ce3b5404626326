namespace Gantry.Lua.Binding;

/// <summary>
/// The target of a delegate made from a Lua function; generated code derives one invoker per
/// delegate type. The state keeps one per (function, delegate type), so a handler added to an event
/// from Lua is removed with the same function, and the delegate pushes back as the function itself.
/// </summary>
public abstract class LuaDelegateTarget(LuaFunction function)
{
    public LuaFunction Function { get; } = function;
}
