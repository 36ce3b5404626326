namespace EndToEnd.Tests;

/// <summary>
/// The log file of a running desktop program, read while the program writes it, and waits on its
/// lines: a line anywhere in the log (<see cref="WaitForLine"/>), or only among the lines written
/// after an action began (<see cref="DoAndWaitFor"/>), where an equal earlier line must not count.
/// A failed wait shows the log.
/// </summary>
internal sealed class RunLog(DesktopProcess desktop, string path)
{
    public string Path => path;

    /// <summary>The lines written so far (the last may still be being written).</summary>
    public string[] Lines() => ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Waits until the lines so far meet the condition.</summary>
    public void WaitFor(Func<string[], bool> condition, string what) =>
        DesktopWait.Until(() => desktop.HasExited, () => condition(Lines()), "the log never showed " + what, () => string.Join("\n", Lines()));

    /// <summary>Waits for a line anywhere in the log that contains the text.</summary>
    public void WaitForLine(string text) => WaitFor(lines => lines.Any(line => line.Contains(text, StringComparison.Ordinal)), $"\"{text}\"");

    /// <summary>
    /// Does something and waits for a line it brings, among the lines written after it began, so an
    /// equal line from before (an earlier click at the same place) does not count.
    /// </summary>
    public void DoAndWaitFor(Action action, Func<string, bool> brought, string what)
    {
        var before = Lines().Length;
        action();
        // A line still being written when the action began counts as before it: it cannot be the action's.
        WaitFor(lines => lines.Skip(before).Any(brought), what);
    }

    /// <summary>A text file another program may still be writing; empty while it does not exist.</summary>
    public static string ReadShared(string file)
    {
        if (!File.Exists(file)) return "";
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }
}
