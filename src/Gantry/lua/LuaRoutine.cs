namespace Gantry.Lua;

/// <summary>
/// The <c>Routine</c> table of a state with a coroutine host: <c>Routine.Start(fn, ...)</c> runs fn
/// as a coroutine driven by the runner and returns it; inside it, <c>Routine.WaitSeconds(s)</c>,
/// <c>Routine.WaitFrames([n])</c> and <c>Routine.WaitFor(routineOrCoroutine)</c> wait;
/// <c>Routine.Stop(co)</c> and <c>Routine.IsRunning(co)</c> manage it. The waiting functions and
/// Start are written in Lua by <see cref="LuaCoroutineHost"/>; these are the C# halves.
/// </summary>
[LuaExport, LuaName(LuaTableName)]
public static class LuaRoutine
{
    public const string LuaTableName = "Routine";

    /// <summary>Hands a new coroutine to the state's host; Lua's Start calls it and then removes it from the table.</summary>
    [LuaName("_Host")]
    public static void Host(object? coroutine, params object?[] args) => HostOf(AsCoroutine(coroutine)).Start(AsCoroutine(coroutine), args);

    public static void Stop(object? coroutine)
    {
        if (coroutine is LuaCoroutine co) HostOf(co).Stop(co);
    }

    public static bool IsRunning(object? coroutine) => coroutine is LuaCoroutine co && HostOf(co).IsRunning(co);

    private static LuaCoroutine AsCoroutine(object? value) =>
        value as LuaCoroutine ?? throw new ArgumentException("expected a coroutine, got " + (value?.GetType().Name ?? "nil"));

    private static LuaCoroutineHost HostOf(LuaCoroutine coroutine) =>
        LuaCoroutineHost.Of(coroutine.State) ?? throw new InvalidOperationException("this Lua state has no coroutine host");
}
