namespace EndToEnd.Tests;

/// <summary>A test that opens a real window; skipped, saying why, when there is no X display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = NoDisplayReason;

    /// <summary>Why window tests are skipped here, or null when there is a display.</summary>
    internal static string? NoDisplayReason => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "DISPLAY is not set: window tests need an X display (./test.sh runs them under xvfb-run)."
        : null;
}
