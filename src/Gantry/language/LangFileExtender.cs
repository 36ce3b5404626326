namespace Gantry.Languages;

/// <summary>
/// Extends the language-specific files through the bundle dependency tables: a bundle whose name
/// begins with "Res" (in any case) becomes a language file once every bundle that uses it is one.
/// </summary>
public sealed class LangFileExtender(
    Dictionary<string, HashSet<string>> langRootFiles,
    Dictionary<string, HashSet<string>> dep,
    Dictionary<string, HashSet<string>> reverseDep)
{
    private const string ExtendablePrefix = "Res";

    private readonly Dictionary<string, HashSet<string>> _langRootFiles = langRootFiles;
    private readonly Dictionary<string, HashSet<string>> _dep = dep;
    private readonly Dictionary<string, HashSet<string>> _reverseDep = reverseDep;

    /// <summary>Every root file of every language, then every bundle that only language files use, in the order found.</summary>
    public List<string> Extend()
    {
        var queue = new List<string>();
        var all = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in _langRootFiles.Values.SelectMany(roots => roots))
        {
            if (all.Add(file)) queue.Add(file);
        }
        var found = new Dictionary<string, FoundInfo>(StringComparer.Ordinal);
        for (var i = 0; i < queue.Count; i++)
        {
            var file = queue[i];
            foreach (var dependency in _dep.GetValueOrDefault(file) ?? [])
            {
                if (all.Contains(dependency) || !dependency.StartsWith(ExtendablePrefix, StringComparison.OrdinalIgnoreCase)) continue;
                if (!found.TryGetValue(dependency, out var info)) found[dependency] = info = new FoundInfo(_reverseDep.GetValueOrDefault(dependency) ?? []);
                info.langReverseDep.Add(file);
                if (info.langReverseDep.Count < info.reverseDep.Count) continue;
                all.Add(dependency);
                queue.Add(dependency);
            }
        }
        return queue;
    }

    /// <summary>The dependents of one bundle, and those of them found to be language files so far.</summary>
    public sealed class FoundInfo(HashSet<string> reverseDep)
    {
        public HashSet<string> reverseDep { get; } = reverseDep;

        public HashSet<string> langReverseDep { get; } = new(StringComparer.Ordinal);
    }
}
