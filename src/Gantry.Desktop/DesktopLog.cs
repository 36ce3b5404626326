using Gantry.Engine.Core;

namespace Gantry.Desktop;

/// <summary>Writes every engine log line to a file (flushed per line, so a crash loses nothing before it).</summary>
internal sealed class DesktopLog : IDisposable
{
    private readonly StreamWriter writer;
    private readonly Lock gate = new();

    private DesktopLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        EngineLog.Logged += Write;
    }

    public static DesktopLog Open(string path) => new(path);

    public void Dispose()
    {
        EngineLog.Logged -= Write;
        lock (gate) writer.Dispose();
    }

    private void Write(LogEntry entry)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{entry.Level}] {entry.Message}";
        lock (gate) writer.WriteLine(line);
        if (entry.Level != LogLevel.Info) Console.Error.WriteLine(line);
    }
}
