namespace Gantry.Tools.Serve;

/// <summary>A fault for one path, on the given attempts (1 is the first request of that path), or on every attempt when none are given.</summary>
public sealed record FaultRule(string Path, FaultKind Kind, int Value = 0, IReadOnlySet<int>? Attempts = null)
{
    public bool AppliesTo(string path, int attempt) =>
        string.Equals(Path, path, StringComparison.Ordinal) && (Attempts is null || Attempts.Contains(attempt));

    /// <summary>The attempts 1 to <paramref name="count"/>.</summary>
    public static IReadOnlySet<int> First(int count) => Enumerable.Range(1, count).ToHashSet();
}
