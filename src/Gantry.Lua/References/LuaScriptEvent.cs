namespace Gantry.Lua;

/// <summary>
/// A multicast event published to Lua as a table with Add(fn [, self]), Remove(fn [, self]) and
/// Count(); C# raises it. Handlers run in the order added, each in its own protected call, so one
/// failing handler does not stop the others: each failure is logged with its traceback.
/// </summary>
public sealed class LuaScriptEvent : IDisposable
{
    private readonly LuaTable table;
    private readonly LuaFunction raise;
    private readonly LuaFunction count;

    internal LuaScriptEvent(string name, LuaTable table, LuaFunction raise, LuaFunction count)
    {
        Name = name;
        this.table = table;
        this.raise = raise;
        this.count = count;
    }

    public string Name { get; }

    public bool IsAlive => table.IsAlive && raise.IsAlive && count.IsAlive;

    /// <summary>The number of handlers added from Lua, whatever a script has done to the table's fields.</summary>
    public int Count => count.Invoke<int>();

    /// <summary>Calls every handler with the arguments; returns how many failed (each is logged, past the first thousand only counted).</summary>
    public int Raise(params object?[] args)
    {
        var results = raise.Call(args);
        var failed = (int)(double)results[0]!;
        for (var i = 1; i < results.Length; i++) LuaLog.Error($"{Name} handler failed: {results[i]}");
        if (failed >= results.Length) LuaLog.Error($"{Name}: {failed - results.Length + 1} more handlers failed");
        return failed;
    }

    public void Dispose()
    {
        table.Dispose();
        raise.Dispose();
        count.Dispose();
    }
}
