using Gantry.Tests.Conventions;

namespace Gantry.Bench.Conventions;

/// <summary>
/// Prints the circles of the framework's and the engine's reference graphs, per folder and per file:
/// the measure of how far the floors hold. With <c>--members</c>, also the circles' members and each
/// reference between two folders (a few of the files behind it).
/// </summary>
public static class ReferenceGraphReport
{
    public static void Run(bool listMembers)
    {
        Print(typeof(Gantry.Runtime.CoreRunner).Assembly.Location, "Gantry", listMembers);
        Print(typeof(Gantry.Engine.Scene.SceneObject).Assembly.Location, "Gantry.Engine", listMembers);
    }

    private static void Print(string assembly, string sourceFolder, bool listMembers)
    {
        var graph = ReferenceGraph.Read(assembly, sourceFolder);
        var files = graph.Files.ToList();
        var folders = files.Select(ReferenceGraph.FolderOf).Distinct().ToList();
        var fileCircles = Circles.Of(graph.References.Select(r => (r.FromFile, r.ToFile)));
        var folderCircles = Circles.Of(graph.References.Select(r => (ReferenceGraph.FolderOf(r.FromFile), ReferenceGraph.FolderOf(r.ToFile))));
        Console.WriteLine($"{sourceFolder}: {folders.Count} folders, {files.Count} files");
        Console.WriteLine($"  folder circles: {string.Join(", ", folderCircles.Select(c => c.Count))}");
        Console.WriteLine($"  file circles:   {string.Join(", ", fileCircles.Select(c => c.Count))}");
        if (!listMembers) return;
        foreach (var edge in graph.References.GroupBy(r => (From: ReferenceGraph.FolderOf(r.FromFile), To: ReferenceGraph.FolderOf(r.ToFile))).Where(g => g.Key.From != g.Key.To))
            Console.WriteLine($"  {edge.Key.From} -> {edge.Key.To}: {string.Join(" ", edge.Select(r => $"{r.FromFile}>{r.ToType}").Distinct().Take(6))}");
        foreach (var circle in folderCircles) Console.WriteLine($"  folders: {string.Join(" ", circle)}");
        if (fileCircles.Count > 0) Console.WriteLine($"  largest file circle: {string.Join(" ", fileCircles[0])}");
    }
}
