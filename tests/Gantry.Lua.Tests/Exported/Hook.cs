namespace Gantry.Lua.Tests.Exported;

/// <summary>Runs a C# action when Lua calls it, for tests of what C# may do from inside a call.</summary>
[LuaExport]
public sealed class Hook
{
    private readonly Action action;

    [LuaHide]
    public Hook(Action action) => this.action = action;

    public void Run() => action();
}
