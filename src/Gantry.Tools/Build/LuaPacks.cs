using Gantry.Resource;

namespace Gantry.Tools.Build;

/// <summary>
/// How the scripts of "lua/" are packed: one code pack per top-level folder, named after it (so
/// "_headlua/" and "tolua/" give the head-only packs), and "main" for the scripts at the top.
/// Each entry is named by its module path: the path below "lua/" without ".lua", case kept.
/// </summary>
public static class LuaPacks
{
    public const string TopLevelPack = "main";

    /// <summary>Pack resource path to its (source file, entry name) pairs in entry order.</summary>
    public static SortedDictionary<string, List<(string SourcePath, string EntryName)>> Plan(IReadOnlyList<SourceFile> scripts)
    {
        var problems = new BuildProblems();
        var packs = new SortedDictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        foreach (var script in scripts)
        {
            if (!script.RelativePath.EndsWith(ResConfig.kLuaExt, StringComparison.Ordinal))
            {
                problems.Add($"{SourceTree.LuaFolder}/{script.RelativePath}: only \"{ResConfig.kLuaExt}\" scripts belong under {SourceTree.LuaFolder}/");
                continue;
            }
            var slash = script.RelativePath.IndexOf('/');
            var pack = slash < 0 ? TopLevelPack : script.RelativePath[..slash].ToLowerInvariant();
            var resource = $"{ResConfig.GetLuaBundleFolder(is64Bit: true)}/{pack}{ResConfig.LuaPackExtWithoutBundleExt}";
            if (!packs.TryGetValue(resource, out var entries)) packs[resource] = entries = [];
            entries.Add((script.FullPath, script.RelativePath[..^ResConfig.kLuaExt.Length]));
        }
        problems.ThrowIfAny();
        foreach (var entries in packs.Values) entries.Sort((a, b) => string.CompareOrdinal(a.Item2, b.Item2));
        return packs;
    }
}
