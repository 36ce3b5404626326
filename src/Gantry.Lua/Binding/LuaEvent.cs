namespace Gantry.Lua.Binding;

/// <summary>
/// What Lua reads for a C# event: obj.Changed:Add(fn) and obj.Changed:Remove(fn). The same Lua
/// function maps to the same delegate, so Remove undoes Add.
/// </summary>
[LuaExport]
public sealed class LuaEvent
{
    private readonly string name;
    private readonly Action<LuaFunction> add;
    private readonly Action<LuaFunction> remove;

    [LuaHide]
    public LuaEvent(string name, Action<LuaFunction> add, Action<LuaFunction> remove)
    {
        this.name = name;
        this.add = add;
        this.remove = remove;
    }

    public void Add(LuaFunction handler)
    {
        using (handler) add(handler);
    }

    public void Remove(LuaFunction handler)
    {
        using (handler) remove(handler);
    }

    public override string ToString() => "event " + name;
}
