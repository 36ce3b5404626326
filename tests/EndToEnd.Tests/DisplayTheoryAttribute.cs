namespace EndToEnd.Tests;

/// <summary>A table of window cases; skipped, as <see cref="DisplayFactAttribute"/> is, when there is no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.NoDisplayReason;
}
