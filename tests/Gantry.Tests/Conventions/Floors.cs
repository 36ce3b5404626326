namespace Gantry.Tests.Conventions;

/// <summary>
/// A floors table of docs/architecture.md: each row a floor, lowest first, listing folders in
/// backticks. A folder may name its own floor and the floors below it, never one above.
/// </summary>
public sealed class Floors
{
    private readonly Dictionary<string, int> floorOf;
    private readonly bool byModule;

    public Floors(IEnumerable<IEnumerable<string>> rows, bool byModule)
    {
        this.byModule = byModule;
        floorOf = rows.SelectMany((folders, floor) => folders.Select(f => (Folder: f.TrimEnd('/'), Floor: floor + 1)))
            .ToDictionary(p => p.Folder, p => p.Floor, StringComparer.Ordinal);
    }

    /// <summary>Reads the table whose header row starts with <paramref name="header"/>.</summary>
    public static Floors FromMarkdown(string markdown, string header, bool byModule)
    {
        var lines = markdown.Split('\n');
        var start = Array.FindIndex(lines, l => l.StartsWith(header, StringComparison.Ordinal));
        if (start < 0) throw new InvalidDataException($"no floors table starting \"{header}\"");
        var rows = lines.Skip(start + 2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Split('|')[2].Split('`').Where((_, i) => i % 2 == 1).ToList());
        return new Floors(rows, byModule);
    }

    /// <summary>The floor of the folder a file lies in; null when the table leaves it out.</summary>
    public int? FloorOfFile(string file)
    {
        var folder = ReferenceGraph.FolderOf(file);
        if (byModule) folder = folder.Split('/')[0];
        return floorOf.TryGetValue(folder, out var floor) ? floor : null;
    }

    /// <summary>Each reference from a floor to a higher one, said as a sentence naming both files and types.</summary>
    public List<string> UpwardReferences(ReferenceGraph graph) =>
        graph.References
            .Where(r => FloorOfFile(r.FromFile) is { } from && FloorOfFile(r.ToFile) is { } to && to > from)
            .Select(r => $"{r.FromFile} ({r.FromType}, floor {FloorOfFile(r.FromFile)}) names {r.ToType} of {r.ToFile} (floor {FloorOfFile(r.ToFile)})")
            .Distinct().ToList();

    /// <summary>The folders holding files that no row of the table places.</summary>
    public List<string> Unplaced(ReferenceGraph graph) =>
        graph.Files.Where(f => FloorOfFile(f) is null).Select(ReferenceGraph.FolderOf).Distinct().Order(StringComparer.Ordinal).ToList();
}
