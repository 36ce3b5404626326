namespace EndToEnd.Tests;

/// <summary>A test that opens a real window; skipped, saying why, when there is no X display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "DISPLAY is not set: window tests need an X display (./test.sh runs them under xvfb-run).";
    }
}
