namespace Gantry.Lua.Binding;

/// <summary>A Lua argument a bound member cannot take, at stack index <see cref="StackIndex"/>; reported as Lua's "bad argument".</summary>
public sealed class LuaArgumentException(int stackIndex, string detail) : Exception(detail)
{
    public int StackIndex { get; } = stackIndex;
}
