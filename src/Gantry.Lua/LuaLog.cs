namespace Gantry.Lua;

public enum LuaLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Where the binding layer reports what it does not throw. The host routes <see cref="Sink"/> to
/// its own logger; until then messages go to standard error.
/// </summary>
public static class LuaLog
{
    public static Action<LuaLogLevel, string> Sink { get; set; } = WriteToStandardError;

    public static void Info(string message) => Sink(LuaLogLevel.Info, message);

    public static void Warning(string message) => Sink(LuaLogLevel.Warning, message);

    public static void Error(string message) => Sink(LuaLogLevel.Error, message);

    private static void WriteToStandardError(LuaLogLevel level, string message) =>
        Console.Error.WriteLine($"[Lua {level}] {message}");
}
