namespace EndToEnd.Tests;

/// <summary>
/// Waits on what a running program does, with one patience for every wait: a condition here, its
/// log lines in <see cref="RunLog"/>, its screen in <see cref="Screenshots.GrabWhen"/>. A wait ends
/// as soon as the condition holds and fails when the program ends first or the patience runs out.
/// </summary>
internal static class DesktopWait
{
    // A guard against a hung run, not a speed check: a loaded machine may draw only a few frames a second.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(20);

    public static void Until(DesktopProcess desktop, Func<bool> done, string failure) => Until(() => desktop.HasExited, done, failure);

    /// <summary>Waits until <paramref name="done"/> holds; a failure ends with <paramref name="details"/>, read when it fails.</summary>
    public static void Until(Func<bool> ended, Func<bool> done, string failure, Func<string>? details = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            var hasEnded = ended();
            if (hasEnded || DateTime.UtcNow > deadline)
                Assert.Fail(failure + (hasEnded ? " before the program ended" : "") + (details is null ? "" : ":\n" + details()));
            Thread.Sleep(Poll);
        }
    }
}
