using Gantry.Lua;
using Gantry.Resource;

namespace Gantry.Tools.Build;

/// <summary>
/// How the scripts of "lua/" are packed: one code pack per top-level folder, named after it (so
/// "_headlua/" and "tolua/" give the head-only packs), and "main" for the scripts at the top.
/// Each entry is named by its module path: the path below "lua/" without ".lua", case kept.
/// Every script is compiled by the interpreter the game runs, so a syntax error fails the build.
/// </summary>
public static class LuaPacks
{
    public const string TopLevelPack = "main";

    /// <summary>Pack resource path to its (source file, entry name) pairs in entry order.</summary>
    public static SortedDictionary<string, List<(string SourcePath, string EntryName)>> Plan(IReadOnlyList<SourceFile> scripts)
    {
        var problems = new BuildProblems();
        var packs = new SortedDictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        using var compiler = new LuaState();
        foreach (var script in scripts)
        {
            var name = $"{SourceTree.LuaFolder}/{script.RelativePath}";
            if (!script.RelativePath.EndsWith(ResConfig.kLuaExt, StringComparison.Ordinal))
            {
                problems.Add($"{name}: only \"{ResConfig.kLuaExt}\" scripts belong under {SourceTree.LuaFolder}/");
                continue;
            }
            if (CompileError(compiler, script.FullPath, name) is { } error) problems.Add(error);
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

    /// <summary>The compiler's message (which names the file and line), or null when the script compiles.</summary>
    private static string? CompileError(LuaState compiler, string path, string name)
    {
        try
        {
            compiler.Load(File.ReadAllBytes(path), "@" + name).Dispose();
            return null;
        }
        catch (LuaException e)
        {
            return e.Message.StartsWith(name, StringComparison.Ordinal) ? e.Message : $"{name}: {e.Message}";
        }
    }
}
