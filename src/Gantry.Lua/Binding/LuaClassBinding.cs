namespace Gantry.Lua.Binding;

/// <summary>
/// The binding table of one exposed type, written by the generator: its Lua name (a dotted global
/// path, or empty for none), the type, and its members. Members of base types come from the base
/// type's own binding.
/// </summary>
public sealed class LuaClassBinding(Type type, string luaName, IReadOnlyList<LuaMember> members,
    IReadOnlyList<LuaValueMember>? values = null)
{
    public Type Type { get; } = type;

    public string LuaName { get; } = luaName;

    public IReadOnlyList<LuaMember> Members { get; } = members;

    /// <summary>The fields and properties with boxed accessors: the run-time description reflection helpers use.</summary>
    public IReadOnlyList<LuaValueMember> Values { get; } = values ?? [];

    /// <summary>True when the type exposes a member (of any kind) under that name.</summary>
    public bool HasMember(string name) =>
        Members.Any(m => m.Name == name) || Values.Any(v => v.Name == name);

    public LuaValueMember? FindValue(string name) => Values.FirstOrDefault(v => v.Name == name);
}
