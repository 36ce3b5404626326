namespace Gantry.Lua;

/// <summary>The Lua profiler module ("GantryEngine.Profiler") attached to the main state, while it is.</summary>
internal sealed class LuaProfilerSession
{
    private const string ProfilerModule = "GantryEngine.Profiler";

    /// <summary>The module's table while attached.</summary>
    public LuaTable? Table { get; private set; }

    /// <summary>Requires the module and calls its start(self); nothing when attached already.</summary>
    public void Attach(LuaState state)
    {
        if (LuaReference.IsAliveReference(Table)) return;
        var loaded = state.CallFunction("require", ProfilerModule).FirstOrDefault();
        if (loaded is not LuaTable table)
        {
            (loaded as LuaReference)?.Dispose();
            throw new InvalidOperationException($"The Lua module {ProfilerModule} did not return a table.");
        }
        Table = table;
        using var start = table.GetFunction("start");
        start?.Call(table);
    }

    /// <summary>Calls stop(self), releases the table (so it can be attached again) and clears the native profiler's data.</summary>
    public void Detach(LuaState? state)
    {
        var table = Table;
        if (!LuaReference.IsAliveReference(table)) return;
        try
        {
            using var stop = table!.GetFunction("stop");
            stop?.Call(table);
        }
        finally
        {
            table!.Dispose();
            Table = null;
            if (state is { IsDisposed: false }) state.Profiler.Clear();
        }
    }

    /// <summary>Drops the table without calling it: its state is being closed.</summary>
    public void Forget() => Table = null;
}
