namespace Gantry.Lua.Tests.Exported;

/// <summary>A generic base whose members reach Lua only when marked, on every type built on it.</summary>
[LuaExport(MarkedOnly = true)]
public abstract class Strongbox<T> where T : Strongbox<T>
{
    [LuaMember]
    public int Locks { get; private set; }

    [LuaMember]
    public int Lock() => ++Locks;

    public void Pick() => Locks = 0;
}

/// <summary>A type exported whole on a base that exports only its marked members.</summary>
[LuaExport]
public sealed class Safe : Strongbox<Safe>
{
    public string Label => "safe";
}
