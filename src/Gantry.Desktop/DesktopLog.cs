using System.Globalization;
using System.Text.RegularExpressions;
using Gantry.Engine.Core;

namespace Gantry.Desktop;

/// <summary>
/// Writes every engine log line to a file (flushed per line, so a crash loses nothing before it).
/// Each line carries one timestamp: a message that begins with the framework's own time-and-frame
/// prefix ("HH:mm:ss.fff-F ") has it moved into the line's time, so it is not stamped twice.
/// </summary>
internal sealed partial class DesktopLog : IDisposable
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

    /// <summary>The file's line of an entry (without its trace): date, time, level, message.</summary>
    internal static string LineOf(LogEntry entry, DateTime now)
    {
        var prefixed = TimeAndFramePrefix().Match(entry.Message);
        var time = prefixed.Success ? prefixed.Groups["time"].Value : now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var message = prefixed.Success ? entry.Message[prefixed.Length..] : entry.Message;
        var frame = prefixed.Success ? "-" + prefixed.Groups["frame"].Value : "";
        return $"{now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)} {time}{frame} [{entry.Level}] {message}";
    }

    private void Write(LogEntry entry)
    {
        var line = LineOf(entry, DateTime.Now);
        lock (gate)
        {
            writer.WriteLine(line);
            if (entry.StackTrace is not null) writer.Write(entry.StackTrace);
        }
        if (entry.Level != LogLevel.Info) Console.Error.WriteLine(line);
    }

    [GeneratedRegex(@"^(?<time>\d\d:\d\d:\d\d\.\d{3})-(?<frame>\d+) ")]
    private static partial Regex TimeAndFramePrefix();
}
