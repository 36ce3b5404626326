namespace Gantry.Lua.Tests;

/// <summary>A state with this assembly's exported test types registered.</summary>
public abstract class BoundState : IDisposable
{
    protected BoundState()
    {
        Lua = new LuaState();
        Lua.RegisterAllBindings();
    }

    protected LuaState Lua { get; }

    protected object? Eval(string expression) => Lua.DoString("return " + expression).FirstOrDefault();

    public void Dispose() => Lua.Dispose();
}
