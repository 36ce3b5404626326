namespace Gantry.Engine.Core;

/// <summary>
/// One line of the engine's log, with the engine object it is about, if any, and the managed call
/// stack that logged it when stack traces are on.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, EngineObject? Context, string? StackTrace = null);

/// <summary>What the log attaches to info, warning and error lines; exception lines carry their own.</summary>
public enum LogStackTraceMode
{
    /// <summary>No line carries a trace.</summary>
    None,

    /// <summary>Error lines carry the caller's trace; info and warning lines are only their text.</summary>
    ErrorsOnly,

    /// <summary>Every info, warning and error line carries the caller's trace.</summary>
    ScriptOnly,
}

/// <summary>
/// The engine's log. Lines go to every subscriber of <see cref="Logged"/>; with no subscriber,
/// warnings and errors go to the standard error stream so that nothing is lost silently.
/// Safe to call from any thread; a throwing subscriber never reaches the caller.
/// </summary>
public static class EngineLog
{
    public static event Action<LogEntry>? Logged;

    /// <summary>
    /// Process-wide, like the platform's setting. By default only errors carry a trace, so a log of
    /// a normal run stays readable; publish builds turn traces off.
    /// </summary>
    public static LogStackTraceMode StackTraces { get; set; } = LogStackTraceMode.ErrorsOnly;

    public static void Info(string message, EngineObject? context = null) => Write(new LogEntry(LogLevel.Info, message, null, context, CallerTrace(LogLevel.Info)));

    public static void Warning(string message, EngineObject? context = null) => Write(new LogEntry(LogLevel.Warning, message, null, context, CallerTrace(LogLevel.Warning)));

    public static void Error(string message, EngineObject? context = null) => Write(new LogEntry(LogLevel.Error, message, null, context, CallerTrace(LogLevel.Error)));

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(new LogEntry(LogLevel.Error, exception.ToString(), exception, context));

    private static readonly AsyncLocal<LogCapture?> capture = new();

    /// <summary>
    /// Collects the lines logged from this execution flow (and the tasks it starts) until disposed,
    /// so that parallel engines, such as tests, each see only their own lines. Captured lines still
    /// reach the subscribers.
    /// </summary>
    public static LogCapture Capture()
    {
        var scope = new LogCapture(capture.Value, scope => capture.Value = scope);
        capture.Value = scope;
        return scope;
    }

    // Skips this helper and the public method that called it.
    private static string? CallerTrace(LogLevel level) =>
        StackTraces == LogStackTraceMode.ScriptOnly || (StackTraces == LogStackTraceMode.ErrorsOnly && level == LogLevel.Error)
            ? new System.Diagnostics.StackTrace(2, fNeedFileInfo: false).ToString()
            : null;

    private static void Write(LogEntry entry)
    {
        capture.Value?.Add(entry);
        var handlers = Logged;
        if (handlers is null)
        {
            if (capture.Value is not null) return;
            if (entry.Level != LogLevel.Info) Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)handler)(entry);
            }
            catch (System.Exception failure)
            {
                Console.Error.WriteLine($"[Error] log subscriber failed: {failure.Message}");
            }
        }
    }
}
