using Gantry.Engine.App;

namespace Gantry.Logging;

public static partial class Debug
{
    /// <summary>The "log" folder of the documents folder.</summary>
    public const string LogFolderName = "log";

    private static readonly LogFile logFile = new(
        () => Application.Current is { } application ? Path.Combine(application.DocumentsFolder, LogFolderName) : null,
        () => DateTime.Now);

    /// <summary>The process's log file, named at the first <see cref="LogToFile"/>; null before.</summary>
    public static string? logFilePath => logFile.FilePath;

    /// <summary>Appends one line to the process's log file. Any thread; never throws.</summary>
    public static void LogToFile(string? content) => logFile.Append(content);
}
