using System.Globalization;

namespace Gantry.Tools.Build;

/// <summary>
/// The running count of files and bytes written, redrawn on one line of the terminal. When standard
/// error is not a terminal (a pipe, a log file) it stays silent, so scripts see only the report.
/// </summary>
internal sealed class BuildProgress : IDisposable
{
    private readonly bool enabled;
    private bool shown;

    private BuildProgress(bool enabled) => this.enabled = enabled;

    public static BuildProgress ForTerminal() => new(!Console.IsErrorRedirected);

    public void Show(BuildReport report)
    {
        if (!enabled) return;
        Console.Error.Write(string.Create(CultureInfo.InvariantCulture, $"\r{report.Files.Count} files, {report.TotalSize} bytes"));
        shown = true;
    }

    /// <summary>Ends the progress line so that what follows starts on a line of its own.</summary>
    public void Dispose()
    {
        if (shown) Console.Error.WriteLine();
        shown = false;
    }
}
