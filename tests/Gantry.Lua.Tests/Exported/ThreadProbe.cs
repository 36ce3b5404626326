namespace Gantry.Lua.Tests.Exported;

/// <summary>Tells which threads a script's calls ran on, and keeps a script's function as a delegate.</summary>
[LuaExport]
public static class ThreadProbe
{
    private static readonly System.Collections.Concurrent.ConcurrentQueue<int> seen = new();

    [LuaHide]
    public static Func<int, int>? Kept { get; private set; }

    public static void Record() => seen.Enqueue(Environment.CurrentManagedThreadId);

    public static void Keep(Func<int, int> function) => Kept = function;

    [LuaHide]
    public static int[] TakeAll()
    {
        var threads = new List<int>();
        while (seen.TryDequeue(out var thread)) threads.Add(thread);
        return [.. threads];
    }
}
