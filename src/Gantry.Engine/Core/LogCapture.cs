/*
 * Queues log entries thread-safely and passes each on to the enclosing capture, so nested captures
 * all record it; disposing hands that outer capture to the restore callback.
 */
using System.Collections.Concurrent;

namespace Gantry.Engine.Core;

/// <summary>The lines one execution flow logged while the capture was open; see <see cref="EngineLog.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> entries = new();
    private readonly LogCapture? outer;
    private readonly Action<LogCapture?> restore;

    internal LogCapture(LogCapture? outer, Action<LogCapture?> restore)
    {
        this.outer = outer;
        this.restore = restore;
    }

    /// <summary>
    /// Copies the queue on each read, so a list already returned does not grow as more lines
    /// arrive.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => [.. entries];

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);

    internal void Add(LogEntry entry)
    {
        entries.Enqueue(entry);
        outer?.Add(entry);
    }

    public void Dispose() => restore(outer);
}
