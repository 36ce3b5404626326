using Gantry.Engine.Core;

namespace Gantry.Engine.Tests.Assets;

/// <summary>The engine log lines written by the current test only, as message texts by level (tests run in parallel and share the log).</summary>
public sealed class EngineLogCapture : IDisposable
{
    private readonly LogCapture capture = EngineLog.Capture();

    private EngineLogCapture()
    {
    }

    public IEnumerable<string> Infos => Messages(LogLevel.Info);

    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    public static EngineLogCapture Start() => new();

    public void Dispose() => capture.Dispose();

    private IEnumerable<string> Messages(LogLevel level) => capture.Entries.Where(line => line.Level == level).Select(line => line.Message);
}
