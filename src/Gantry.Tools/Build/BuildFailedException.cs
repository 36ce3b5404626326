namespace Gantry.Tools.Build;

/// <summary>A build that cannot go on; every problem found so far is listed, one a line.</summary>
public sealed class BuildFailedException(IReadOnlyList<string> problems)
    : Exception("The build failed:" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p)))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
