/*
 * Holds the dependency graph of a build's bundles as two maps, direct dependencies and their
 * closures, plus the cycles found in it. FromDirectDependencies computes the closures, while
 * FromJson takes both maps as stored and does not check one against the other. Both end in the
 * private constructor, which derives the cycles from the direct map alone. No method changes the
 * maps afterwards, and the getters hand out copies.
 */
using Gantry.Engine.Core;
using System.Text.Json;
using Newtonsoft.Json.Linq;
using Formatting = Newtonsoft.Json.Formatting;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// Every bundle of a build with its direct dependencies and their closure. The dependency cycles
/// are found when the manifest is made or read, so that loads on a cycle can fail at once with
/// <see cref="GetCycleError"/> instead of waiting for each other.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly SortedDictionary<string, string[]> direct;
    /// <summary>
    /// A closure computed here leaves out the bundle itself, even on a cycle; one read from JSON is
    /// kept as stored.
    /// </summary>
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
            // A closed path repeats its first bundle at the end, so that key is set twice to the
            // same list. When a bundle lies on several of the cycles, the last one stays and is
            // the one GetCycleError names.
            foreach (var bundle in cycle) cycleOf[bundle] = cycle;
        }
    }

    /// <summary>The cycles, each a closed path such as a.k, b.k, a.k.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles { get; }

    /// <summary>A manifest over the given direct dependencies; the closures are computed here.</summary>
    public static AssetBundleManifest FromDirectDependencies(IReadOnlyDictionary<string, IReadOnlyCollection<string>> dependencies)
    {
        var direct = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        // Duplicates go and names are sorted ordinally, so the stored form does not depend on the
        // order in which the caller's collections yield them. A bundle that lists itself keeps
        // that entry here, though Closure drops it.
        foreach (var (bundle, deps) in dependencies) direct[bundle] = [.. deps.Distinct().Order(StringComparer.Ordinal)];
        var all = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        // Needs the finished direct map, because Closure follows names through the entries of
        // other bundles.
        foreach (var bundle in direct.Keys) all[bundle] = Closure(bundle, direct);
        return new AssetBundleManifest(direct, all);
    }

    /// <summary>Reads the stored form; a wrong shape raises <see cref="InvalidDataException"/>.</summary>
    public static AssetBundleManifest FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return FromJson(System.Text.Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Reads the stored form from its UTF-8 bytes.</summary>
    public static AssetBundleManifest FromJson(ReadOnlyMemory<byte> utf8Json)
    {
        var direct = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        var all = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        try
        {
            using var document = StoredJson.Parse(utf8Json);
            var bundles = StoredJson.Member(document.RootElement, "bundles");
            if (bundles.ValueKind != JsonValueKind.Array) throw new InvalidDataException("the manifest has no \"bundles\" array");
            foreach (var bundle in bundles.EnumerateArray())
            {
                if (bundle.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"a manifest entry is not an object: {bundle.GetRawText()}");
                // A bare number or boolean is taken as its raw JSON text, so 12 becomes the name
                // "12"; a missing or null name, an object or an array is refused.
                var name = StoredJson.Member(bundle, "name") switch
                {
                    { ValueKind: JsonValueKind.String } text => text.GetString()!,
                    { ValueKind: JsonValueKind.Undefined or JsonValueKind.Null } => throw new InvalidDataException("a manifest entry has no \"name\""),
                    { ValueKind: JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False } scalar => scalar.GetRawText(),
                    _ => throw new InvalidDataException("a manifest entry's \"name\" is not a text"),
                };
                // When a name occurs twice, the later entry replaces the earlier one in both maps.
                direct[name] = Names(StoredJson.Member(bundle, "direct"), name);
                all[name] = Names(StoredJson.Member(bundle, "all"), name);
            }
        }
        catch (JsonException e)
        {
            // Only parser errors are wrapped; the InvalidDataExceptions raised above pass through
            // with their own message.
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

    /// <summary>
    /// An unknown bundle gives an empty array, just like one without dependencies. The spread makes
    /// a copy, so a caller that edits the result does not alter the manifest.
    /// </summary>
    public string[] GetDirectDependencies(string bundle) => direct.TryGetValue(bundle, out var deps) ? [.. deps] : [];

    public string[] GetAllDependencies(string bundle) => all.TryGetValue(bundle, out var deps) ? [.. deps] : [];

    /// <summary>The cycle the bundle lies on, or null.</summary>
    public IReadOnlyList<string>? GetCycle(string bundle) => cycleOf.GetValueOrDefault(bundle);

    /// <summary>Why the bundle cannot be loaded with its dependencies, or null when it can.</summary>
    public string? GetCycleError(string bundle) => GetCycle(bundle) is { } cycle
        ? $"Bundle {bundle} cannot be loaded: its dependencies form the cycle {string.Join(" -> ", cycle)}"
        : null;

    /// <summary>
    /// A missing list counts as empty, but an explicit null falls to the last case and is refused.
    /// The names keep their stored order, and repeats stay.
    /// </summary>
    private static string[] Names(JsonElement list, string bundle) => list.ValueKind switch
    {
        JsonValueKind.Undefined => [],
        JsonValueKind.Array => [.. list.EnumerateArray().Select(item => StoredJson.TextOrNull(item)
            ?? throw new InvalidDataException($"a dependency of {bundle} is not a text"))],
        _ => throw new InvalidDataException($"the dependencies of {bundle} are not an array"),
    };

    /// <summary>
    /// Walks the graph breadth first from the bundle's direct dependencies; the bundle must be a
    /// key of the map. With a -&gt; b and b -&gt; a, the closure of a queues b, then a, then b
    /// again, which is skipped; a is removed at the end and [b] remains.
    /// </summary>
    private static string[] Closure(string bundle, SortedDictionary<string, string[]> direct)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>(direct[bundle]);
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            // Skipping names already found is what ends the walk on a cycle, and it expands a
            // shared dependency once.
            if (!found.Add(next)) continue;
            // A dependency without an entry of its own still belongs to the closure; it just leads
            // no further.
            if (direct.TryGetValue(next, out var deps)) foreach (var dep in deps) queue.Enqueue(dep);
        }
        found.Remove(bundle);
        return [.. found];
    }
}
