using Gantry.Util;

namespace Gantry.Tests.Util;

/// <summary>
/// Collects the utilities' log lines written by the current test only: tests run in parallel and
/// share the static hooks, so lines are routed by the logical call context.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();

    static LogCapture()
    {
        var previousInfo = UtilLog.Info;
        var previousError = UtilLog.Error;
        UtilLog.Info = message => Route(message, capture => capture.InfoLines, previousInfo);
        UtilLog.Error = message => Route(message, capture => capture.ErrorLines, previousError);
    }

    private LogCapture()
    {
    }

    public List<string> InfoLines { get; } = [];

    public List<string> ErrorLines { get; } = [];

    public static LogCapture Start() => Current.Value = new LogCapture();

    public void Dispose() => Current.Value = null;

    private static void Route(string message, Func<LogCapture, List<string>> lines, Action<string> otherwise)
    {
        if (Current.Value is { } capture)
        {
            lines(capture).Add(message);
        }
        else
        {
            otherwise(message);
        }
    }
}
