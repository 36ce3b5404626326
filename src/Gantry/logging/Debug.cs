using System.Globalization;
using System.Runtime.CompilerServices;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Logging;

/// <summary>
/// The framework's logging API in front of the engine's log: a level gate
/// (<see cref="LogLevel"/>, which scripts set as <c>GameConfig.CurLogLevel</c>), a time-and-frame prefix on <c>Log(message)</c> and
/// <c>LogError</c>, a delayed mode that queues entries on <see cref="FastLog"/> and prints a few a
/// frame, and <see cref="LogToFile"/>. Nothing here throws: logging must not break its caller.
/// The message operations belong to the main thread; <see cref="LogToFile"/> to any thread.
/// </summary>
[LuaExport]
public static partial class Debug
{
    public const byte LogPrintType = 0;
    public const byte LogWarningType = 1;
    public const byte LogErrorType = 2;
    public const byte LogAssertType = 3;

    public const int LOG_LEVEL_LOG = 0;
    public const int LOG_LEVEL_WARNING = 1;
    public const int LOG_LEVEL_ERROR = 2;
    public const int LOG_LEVEL_RELEASE = 3;

    /// <summary>The integer preference of the delayed mode: 0 means on, any other value off, absent <see cref="_initialUseDelayLog"/>.</summary>
    public const string UseDelayLogPreference = "UseDelayLog";

    internal const string PrefixFormat = "{0:HH:mm:ss.fff}-{1} {2}";

    private const int NoPreference = -1;

    /// <summary>The delayed mode when no preference is stored.</summary>
    [LuaHide]
    public static bool _initialUseDelayLog = false;

    /// <summary>Most stack frames recorded per queued entry.</summary>
    public static int stackInfoNumLimit = 5;

    /// <summary>Whether queued entries record the stack of their caller.</summary>
    public static bool withStackInfo = true;

    /// <summary>
    /// The delayed mode, read from the preference on every call so a switch takes effect at the next
    /// call. Switching it off prints whatever is still queued, so no entry waits for the teardown.
    /// </summary>
    public static bool useDelayLog
    {
        get
        {
            var stored = Application.Current?.Preferences.GetInt(UseDelayLogPreference, NoPreference) ?? NoPreference;
            return stored == NoPreference ? _initialUseDelayLog : stored == 0;
        }
        set
        {
            Application.Current?.Preferences.SetInt(UseDelayLogPreference, value ? 0 : 1);
            if (!value) FastLog.FlushExisting();
        }
    }

    /// <summary>The level gate: a call of a lower level prints nothing. Process-wide, like the build it starts from.</summary>
    [LuaHide]
    public static int LogLevel { get; set; } = DefaultLogLevel(!isDebugBuild);

    internal static int DefaultLogLevel(bool isPublishVersion) => isPublishVersion ? LOG_LEVEL_RELEASE : LOG_LEVEL_WARNING;

    /// <summary>True in a development build, false in a publish build (made with -p:GantryPublish=true).</summary>
#if GANTRY_PUBLISH
    public static bool isDebugBuild => false;
#else
    public static bool isDebugBuild => true;
#endif

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogInfo(object? message, EngineObject? context = null) =>
        Emit(LOG_LEVEL_LOG, new LogCache(LogPrintType) { message = TextOf(message), context = context });

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogInfoCat(params object?[]? args) =>
        Emit(LOG_LEVEL_LOG, new LogCache(LogPrintType) { args = args });

    /// <summary>An info line prefixed with the local time and the frame number.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message) =>
        Emit(LOG_LEVEL_LOG, Stamped(new LogCache(LogPrintType) { message = TextOf(message) }));

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(params object?[]? args) => LogInfoCat(args);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogFormat(string format, params object?[]? args) =>
        Emit(LOG_LEVEL_LOG, new LogCache(LogPrintType) { message = SafeFormat(format, args) });

    [MethodImpl(MethodImplOptions.NoInlining)]
    [LuaHide]
    public static void LogFormat(EngineObject? context, string format, params object?[]? args) =>
        Emit(LOG_LEVEL_LOG, new LogCache(LogPrintType) { message = SafeFormat(format, args), context = context });

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message, EngineObject? context = null) =>
        Emit(LOG_LEVEL_WARNING, new LogCache(LogWarningType) { message = TextOf(message), context = context });

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarningCat(params object?[]? args) =>
        Emit(LOG_LEVEL_WARNING, new LogCache(LogWarningType) { args = args });

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarningFormat(string format, params object?[]? args) =>
        Emit(LOG_LEVEL_WARNING, new LogCache(LogWarningType) { message = SafeFormat(format, args) });

    [MethodImpl(MethodImplOptions.NoInlining)]
    [LuaHide]
    public static void LogWarningFormat(EngineObject? context, string format, params object?[]? args) =>
        Emit(LOG_LEVEL_WARNING, new LogCache(LogWarningType) { message = SafeFormat(format, args), context = context });

    /// <summary>An error line prefixed with the local time and the frame number.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message, EngineObject? context = null) =>
        Emit(LOG_LEVEL_ERROR, Stamped(new LogCache(LogErrorType) { message = TextOf(message), context = context }));

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogErrorCat(params object?[]? args) =>
        Emit(LOG_LEVEL_ERROR, new LogCache(LogErrorType) { args = args });

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogErrorFormat(string format, params object?[]? args) =>
        Emit(LOG_LEVEL_ERROR, new LogCache(LogErrorType) { message = SafeFormat(format, args) });

    [MethodImpl(MethodImplOptions.NoInlining)]
    [LuaHide]
    public static void LogErrorFormat(EngineObject? context, string format, params object?[]? args) =>
        Emit(LOG_LEVEL_ERROR, new LogCache(LogErrorType) { message = SafeFormat(format, args), context = context });

    /// <summary>The engine's exception log, in both modes, at the error level.</summary>
    [LuaHide]
    public static void LogException(Exception exception, EngineObject? context = null)
    {
        if (Passes(LOG_LEVEL_ERROR) && exception is not null) EngineLog.Exception(exception, context);
    }

    /// <summary>Not gated; only the delayed mode records assertions, and prints the failed ones.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition) => QueueAssertion(condition, null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, object? message) => QueueAssertion(condition, TextOf(message));

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void AssertFormat(bool condition, string format, params object?[]? args) =>
        QueueAssertion(condition, SafeFormat(format, args));

    /// <summary>Stops in an attached debugger; nothing happens without one.</summary>
    [LuaHide]
    public static void Break()
    {
        if (System.Diagnostics.Debugger.IsAttached) System.Diagnostics.Debugger.Break();
    }

    [LuaHide]
    public static void DebugBreak() => Break();

    private static bool Passes(int level) => LogLevel <= level;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Emit(int level, LogCache entry)
    {
        if (!Passes(level)) return;
        if (useDelayLog) Queue(entry);
        else entry.Print();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void QueueAssertion(bool condition, string? message)
    {
        if (useDelayLog) Queue(new LogCache(LogAssertType) { message = message, condition = condition });
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Queue(LogCache entry)
    {
        var holder = FastLog.instance;
        if (holder is null)
        {
            // The teardown took the holder before the managers torn down after it (loaders, the Lua
            // host) log their last lines; printing at once loses none of them. Outside the teardown
            // a missing holder is a fault worth its own line.
            if (!CoreRunner.isQuitApplication) EngineLog.Error("FastLog Initial failed");
            entry.Print();
            return;
        }
        if (withStackInfo) entry = entry with { stackTrace = CallerStack.Describe(stackInfoNumLimit) };
        holder.Enqueue(entry);
    }

    private static LogCache Stamped(LogCache entry) =>
        entry with { time = DateTime.Now, frame = FrameLoop.Current?.Time.FrameCount ?? 0 };

    internal static string Prefixed(DateTime time, int frame, string? message) =>
        string.Format(CultureInfo.InvariantCulture, PrefixFormat, time, frame, message);

    /// <summary>The text of a message object; a ToString that throws is reported in the line instead.</summary>
    internal static string TextOf(object? message)
    {
        try
        {
            return message?.ToString() ?? "null";
        }
        catch (Exception e)
        {
            return $"({message!.GetType().FullName}.ToString failed: {e.Message})";
        }
    }

    internal static string SafeFormat(string? format, object?[]? args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format ?? "", args ?? []);
        }
        catch (Exception e)
        {
            return $"{format} (format failed: {e.Message})";
        }
    }
}
