using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.Assets;

/// <summary>Collects the engine log lines written by the current test only (tests run in parallel and share the log).</summary>
public sealed class EngineLogCapture : IDisposable
{
    private static readonly AsyncLocal<EngineLogCapture?> current = new();

    static EngineLogCapture() => EngineLog.Logged += entry =>
    {
        if (current.Value is { } capture) lock (capture.Lines) capture.Lines.Add(entry);
    };

    private EngineLogCapture()
    {
    }

    public List<LogEntry> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(line => line.Level == LogLevel.Error).Select(line => line.Message);

    public IEnumerable<string> Warnings => Lines.Where(line => line.Level == LogLevel.Warning).Select(line => line.Message);

    public static EngineLogCapture Start() => current.Value = new EngineLogCapture();

    public void Dispose() => current.Value = null;
}
