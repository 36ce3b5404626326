namespace EndToEnd.Tests;

/// <summary>
/// The log file of a running desktop program, read while the program writes it, and waits on its
/// lines. A line is the event a test waits for: the wait ends as soon as it is there, and fails
/// (with the log) when the program ends first or the line takes longer than a guard against a hung run.
/// </summary>
internal sealed class RunLog(DesktopProcess desktop, string path)
{
    // A guard, not a speed check: a loaded machine may draw only a few frames a second.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public string Path => path;

    /// <summary>The lines written so far (the last may still be being written).</summary>
    public string[] Lines()
    {
        if (!File.Exists(path)) return [];
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Waits until the lines so far meet the condition.</summary>
    public void WaitFor(Func<string[], bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition(Lines()))
        {
            if (desktop.HasExited || DateTime.UtcNow > deadline)
                Assert.Fail($"the log never showed {what}{(desktop.HasExited ? " before the program ended" : "")}:\n{string.Join("\n", Lines())}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for a line that contains the text.</summary>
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
}
