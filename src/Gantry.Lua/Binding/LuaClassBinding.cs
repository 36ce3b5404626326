namespace Gantry.Lua.Binding;

/// <summary>
/// The binding table of one exposed type, written by the generator: its Lua name (a dotted global
/// path, or empty for none), the type, and its members. Members of base types come from the base
/// type's own binding.
/// </summary>
public sealed class LuaClassBinding(Type type, string luaName, IReadOnlyList<LuaMember> members)
{
    public Type Type { get; } = type;

    public string LuaName { get; } = luaName;

    public IReadOnlyList<LuaMember> Members { get; } = members;
}
