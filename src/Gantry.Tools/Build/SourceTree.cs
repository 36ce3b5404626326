using Gantry.Formats;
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

    /// <summary>The longest path Linux opens (PATH_MAX, 4096 with its terminating zero).</summary>
    private const int MaxPathBytes = 4095;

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

    /// <summary>True when no part holds a file.</summary>
    public bool IsEmpty => Assets.Count == 0 && Lua.Count == 0 && Raw.Count == 0;

    public static SourceTree Read(string root)
    {
        if (!Directory.Exists(root)) throw new BuildFailedException([$"The source folder {root} does not exist"]);
        var problems = new BuildProblems();
        var tree = new SourceTree(root, List(root, AssetsFolder, problems), List(root, LuaFolder, problems), List(root, RawFolder, problems));
        problems.ThrowIfAny();
        if (tree.IsEmpty) throw new BuildFailedException([$"{root}: the source folder holds nothing to build (no files under {AssetsFolder}/, {LuaFolder}/ or {RawFolder}/)"]);
        return tree;
    }

    private static List<SourceFile> List(string root, string part, BuildProblems problems)
    {
        var folder = Path.Combine(root, part);
        if (!Directory.Exists(folder)) return [];
        var files = new List<SourceFile>();
        Walk(root, folder, folder, part, problems, files, []);
        files.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        foreach (var file in files)
        {
            if (file.RelativePath.Contains('\uFFFD')) problems.Add($"{part}/{file.RelativePath}: the file name is not valid UTF-8");
            else if (ResPath.RefusalReason(file.ResourcePath) is { } reason) problems.Add($"{part}/{file.RelativePath}: the path is refused because {reason}");
            else if (file.RelativePath.Contains('|')) problems.Add($"{part}/{file.RelativePath}: a resource path cannot hold \"|\"");
        }
        foreach (var clash in files.GroupBy(file => file.ResourcePath).Where(same => same.Count() > 1))
            problems.Add($"{part}/: {string.Join(" and ", clash.Select(file => file.RelativePath))} differ only in case");
        return files;
    }

    /// <summary>
    /// Lists the files below <paramref name="folder"/>. Links are followed when they lead inside the
    /// source (one leading back to a folder being walked is a loop and is not followed again); a
    /// link leading outside the source, or to nothing, is a problem, and so is a named pipe, device or socket.
    /// </summary>
    private static void Walk(string root, string partFolder, string folder, string part, BuildProblems problems, List<SourceFile> files, HashSet<string> walking)
    {
        var real = Path.GetFullPath(new DirectoryInfo(folder).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? folder);
        if (!walking.Add(real)) return;
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            var path = Path.Join(folder, entry.Name);
            var relative = Path.GetRelativePath(partFolder, path).Replace(Path.DirectorySeparatorChar, '/');
            if (System.Text.Encoding.UTF8.GetByteCount(path) > MaxPathBytes)
            {
                problems.Add($"{part}/{relative}: its full path is longer than the {MaxPathBytes} bytes the system opens");
                continue;
            }
            if (entry.LinkTarget is not null && !LeadsInside(entry, root))
            {
                problems.Add($"{part}/{relative}: the link leads outside the source folder or to nothing ({entry.LinkTarget})");
                continue;
            }
            if (Directory.Exists(entry.FullName)) Walk(root, partFolder, entry.FullName, part, problems, files, walking);
            else if (SpecialFiles.KindOf(entry.FullName) is { } kind) problems.Add($"{part}/{relative}: it is a {kind}, not a regular file");
            else files.Add(new SourceFile(relative, entry.FullName));
        }
        walking.Remove(real);
    }

    private static bool LeadsInside(FileSystemInfo link, string root)
    {
        try
        {
            return link.ResolveLinkTarget(returnFinalTarget: true) is { Exists: true } && StorageRoots.AdmitsWithin(link.FullName, root);
        }
        catch (IOException)
        {
            // A chain of links that never ends leads to nothing.
            return false;
        }
    }
}
