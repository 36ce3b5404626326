using Gantry.Resource;

namespace Gantry.Tools.Build;

/// <summary>
/// The parts of a source folder: "assets/" (asset sources, packed into bundles), "lua/" (Lua
/// scripts, packed into code packs) and "raw/" (files shipped as they are). Files are listed in
/// ordinal order of their paths, so the build does not depend on the file system's listing order.
/// </summary>
public sealed class SourceTree
{
    public const string AssetsFolder = "assets";
    public const string LuaFolder = "lua";
    public const string RawFolder = "raw";

    private SourceTree(string root, IReadOnlyList<SourceFile> assets, IReadOnlyList<SourceFile> lua, IReadOnlyList<SourceFile> raw)
    {
        Root = root;
        Assets = assets;
        Lua = lua;
        Raw = raw;
    }

    public string Root { get; }

    public IReadOnlyList<SourceFile> Assets { get; }

    public IReadOnlyList<SourceFile> Lua { get; }

    public IReadOnlyList<SourceFile> Raw { get; }

    public static SourceTree Read(string root)
    {
        if (!Directory.Exists(root)) throw new BuildFailedException([$"The source folder {root} does not exist"]);
        var problems = new BuildProblems();
        var tree = new SourceTree(root, List(root, AssetsFolder, problems), List(root, LuaFolder, problems), List(root, RawFolder, problems));
        problems.ThrowIfAny();
        return tree;
    }

    private static List<SourceFile> List(string root, string part, BuildProblems problems)
    {
        var folder = Path.Combine(root, part);
        if (!Directory.Exists(folder)) return [];
        var files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
            .Select(path => new SourceFile(Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/'), path))
            .OrderBy(file => file.RelativePath, StringComparer.Ordinal)
            .ToList();
        foreach (var file in files)
        {
            if (ResPath.RefusalReason(file.ResourcePath) is { } reason) problems.Add($"{part}/{file.RelativePath}: the path is refused because {reason}");
            else if (file.RelativePath.Contains('|')) problems.Add($"{part}/{file.RelativePath}: a resource path cannot hold \"|\"");
        }
        foreach (var clash in files.GroupBy(file => file.ResourcePath).Where(same => same.Count() > 1))
            problems.Add($"{part}/: {string.Join(" and ", clash.Select(file => file.RelativePath))} differ only in case");
        return files;
    }
}
