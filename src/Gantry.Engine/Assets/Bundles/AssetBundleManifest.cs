using Gantry.Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// Every bundle of a build with its direct dependencies and their closure. The dependency cycles
/// are found when the manifest is made or read, so that loads on a cycle can fail at once with
/// <see cref="GetCycleError"/> instead of waiting for each other.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly SortedDictionary<string, string[]> direct;
    private readonly SortedDictionary<string, string[]> all;
    private readonly Dictionary<string, IReadOnlyList<string>> cycleOf = new(StringComparer.Ordinal);

    private AssetBundleManifest(SortedDictionary<string, string[]> direct, SortedDictionary<string, string[]> all)
    {
        Name = BundleFormat.ManifestAssetName;
        this.direct = direct;
        this.all = all;
        Cycles = DependencyCycles.Find(direct);
        foreach (var cycle in Cycles)
        {
            foreach (var bundle in cycle) cycleOf[bundle] = cycle;
        }
    }

    /// <summary>The cycles, each a closed path such as a.k, b.k, a.k.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles { get; }

    /// <summary>A manifest over the given direct dependencies; the closures are computed here.</summary>
    public static AssetBundleManifest FromDirectDependencies(IReadOnlyDictionary<string, IReadOnlyCollection<string>> dependencies)
    {
        var direct = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (bundle, deps) in dependencies) direct[bundle] = [.. deps.Distinct().Order(StringComparer.Ordinal)];
        var all = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var bundle in direct.Keys) all[bundle] = Closure(bundle, direct);
        return new AssetBundleManifest(direct, all);
    }

    /// <summary>Reads the stored form; a wrong shape raises <see cref="InvalidDataException"/>.</summary>
    public static AssetBundleManifest FromJson(string json)
    {
        var direct = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        var all = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        try
        {
            var bundles = StoredJson.Parse(json)["bundles"] as JArray ?? throw new InvalidDataException("the manifest has no \"bundles\" array");
            foreach (var bundle in bundles)
            {
                if (bundle is not JObject) throw new InvalidDataException($"a manifest entry is not an object: {bundle.ToString(Formatting.None)}");
                var name = bundle.Value<string>("name") ?? throw new InvalidDataException("a manifest entry has no \"name\"");
                direct[name] = Names(bundle["direct"], name);
                all[name] = Names(bundle["all"], name);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException)
        {
            throw new InvalidDataException($"the manifest cannot be read: {e.Message}", e);
        }
        return new AssetBundleManifest(direct, all);
    }

    public string ToJson() => new JObject
    {
        ["bundles"] = new JArray(direct.Keys.Select(bundle => new JObject
        {
            ["name"] = bundle,
            ["direct"] = new JArray(direct[bundle]),
            ["all"] = new JArray(all[bundle]),
        })),
    }.ToString(Formatting.None);

    public string[] GetAllAssetBundles() => [.. direct.Keys];

    public string[] GetDirectDependencies(string bundle) => direct.TryGetValue(bundle, out var deps) ? [.. deps] : [];

    public string[] GetAllDependencies(string bundle) => all.TryGetValue(bundle, out var deps) ? [.. deps] : [];

    /// <summary>The cycle the bundle lies on, or null.</summary>
    public IReadOnlyList<string>? GetCycle(string bundle) => cycleOf.GetValueOrDefault(bundle);

    /// <summary>Why the bundle cannot be loaded with its dependencies, or null when it can.</summary>
    public string? GetCycleError(string bundle) => GetCycle(bundle) is { } cycle
        ? $"Bundle {bundle} cannot be loaded: its dependencies form the cycle {string.Join(" -> ", cycle)}"
        : null;

    private static string[] Names(JToken? list, string bundle) => list switch
    {
        null => [],
        JArray array => [.. array.Select(item => item.Type == JTokenType.String
            ? item.Value<string>()!
            : throw new InvalidDataException($"a dependency of {bundle} is not a text"))],
        _ => throw new InvalidDataException($"the dependencies of {bundle} are not an array"),
    };

    private static string[] Closure(string bundle, SortedDictionary<string, string[]> direct)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>(direct[bundle]);
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            if (!found.Add(next)) continue;
            if (direct.TryGetValue(next, out var deps)) foreach (var dep in deps) queue.Enqueue(dep);
        }
        found.Remove(bundle);
        return [.. found];
    }
}
