using System.Text;
using Gantry.Config;
using Gantry.Logging;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// The bridge's levelled log: every printed line is the prefix followed by the message, with
/// secrets masked (<see cref="LogMask"/>), handed to <see cref="LogDelegate"/> first and then to
/// the framework's log. Verbose and debug lines need <see cref="DEBUG"/>, which a publish build
/// keeps off whatever it is set to.
/// </summary>
public static class LogUtils
{
    public static int LV = 1;
    public static int LD = 2;
    public static int LW = 3;
    public static int LE = 4;
    public static int LogLevel = 2;
    public static string prefix = "[Ostrel]:";
    public static OstrelLogDelegate? LogDelegate;

    private static bool debug;

    // One buffer per thread: the time-out timer and pool threads log beside the main thread.
    [ThreadStatic]
    private static StringBuilder? buffer;

    public static bool DEBUG
    {
        get => debug && !GameConfig.IsPublishVersion;
        set => debug = value;
    }

    public static void V(object? msg)
    {
        if (DEBUG && LogLevel <= LV) Print(msg, Debug.LogInfo);
    }

    public static void D(object? msg)
    {
        if (DebugPrints) Print(msg, Debug.LogInfo);
    }

    public static void D(string definePrefix, object? msg)
    {
        if (!DebugPrints) return;
        var line = buffer ??= new StringBuilder();
        line.Append(definePrefix).Append(msg);
        Print(line.ToString(), Debug.LogInfo);
        line.Clear();
    }

    public static void W(object? msg)
    {
        if (LogLevel <= LW) Print(msg, Debug.LogWarning);
    }

    public static void E(object? msg)
    {
        if (LogLevel <= LE) Print(msg, Debug.LogError);
    }

    private static bool DebugPrints => DEBUG && LogLevel <= LD;

    private static void Print(object? msg, Action<object?, Engine.Core.EngineObject?> write)
    {
        var line = prefix + LogMask.Mask(msg?.ToString() ?? "");
        LogDelegate?.Invoke(line);
        write(line, null);
    }
}
