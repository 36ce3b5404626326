using System.Globalization;
using System.Text;
using Gantry.Engine.Core;

namespace Gantry.Logging;

/// <summary>
/// An append-only UTF-8 log file (a new file starts with the byte-order mark) named by the local time
/// of the first append, "MMddHHmmss.log", in a folder chosen at that moment. Any thread may append;
/// one lock serialises the writes. A failing write is reported once on the engine log and the line
/// is dropped; the next failure after a good write is reported again.
/// </summary>
public sealed class LogFile(Func<string?> folder, Func<DateTime> now)
{
    public const string FileNameFormat = "MMddHHmmss";
    public const string Extension = ".log";

    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    private readonly object _lock = new();
    private bool failureReported;

    /// <summary>The file, fixed at the first append; null until then.</summary>
    public string? FilePath { get; private set; }

    public void Append(string? content)
    {
        lock (_lock)
        {
            try
            {
                var path = FilePath ??= ChoosePath();
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                using var writer = new StreamWriter(stream, Utf8WithMark);
                writer.Write(content);
                writer.Write('\n');
                writer.Flush();
                failureReported = false;
            }
            catch (Exception e)
            {
                ReportOnce(e);
            }
        }
    }

    private string ChoosePath()
    {
        var directory = folder() ?? throw new InvalidOperationException("there is no documents folder yet");
        if (File.Exists(directory)) throw new IOException($"a file stands where the log folder {directory} should be");
        var path = Path.Combine(directory, now().ToString(FileNameFormat, CultureInfo.InvariantCulture) + Extension);
        Directory.CreateDirectory(directory);
        return path;
    }

    private void ReportOnce(Exception failure)
    {
        if (failureReported) return;
        failureReported = true;
        EngineLog.Error($"LogToFile: cannot write {FilePath ?? "the log file"} ({failure.Message}); lines are dropped until a write succeeds");
    }
}
