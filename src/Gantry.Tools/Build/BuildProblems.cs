namespace Gantry.Tools.Build;

/// <summary>Collects the problems of one build step so they are all reported together.</summary>
internal sealed class BuildProblems
{
    private readonly List<string> problems = [];

    public void Add(string problem) => problems.Add(problem);

    /// <summary>Stops the build when this step found anything.</summary>
    public void ThrowIfAny()
    {
        if (problems.Count > 0) throw new BuildFailedException([.. problems]);
    }
}
