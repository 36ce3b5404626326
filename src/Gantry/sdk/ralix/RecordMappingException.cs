namespace Gantry.Sdk.Ralix;

/// <summary>A reply whose JSON does not fit the record it is read into; the message names the member that did not fit.</summary>
public sealed class RecordMappingException : Exception
{
    private readonly string path;
    private readonly string problem;

    public RecordMappingException(string message) : this("", message)
    {
    }

    private RecordMappingException(string path, string problem)
        : base(path.Length == 0 ? problem : path + " " + problem)
    {
        this.path = path;
        this.problem = problem;
    }

    /// <summary>The same problem, one member or item further out.</summary>
    internal RecordMappingException Within(string step) =>
        new(path.Length == 0 || path[0] == '[' ? step + path : step + "." + path, problem);
}
