using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;

namespace Gantry.Tools.Build;

/// <summary>
/// Which bundle each asset goes into (its settings group, else a bundle of its own named by its
/// path plus ".k") and which bundles each bundle needs directly (those holding the assets its
/// assets refer to). Scenes and other assets never share a bundle, and a dependency cycle between
/// bundles fails the build, because such bundles could never be loaded.
/// </summary>
public sealed class BundlePlan
{
    private BundlePlan(SortedDictionary<string, List<ImportedAsset>> bundles, SortedDictionary<string, string> bundleOf, AssetBundleManifest manifest)
    {
        Bundles = bundles;
        BundleOf = bundleOf;
        Manifest = manifest;
    }

    /// <summary>Bundle name to its assets, in path order.</summary>
    public IReadOnlyDictionary<string, List<ImportedAsset>> Bundles { get; }

    /// <summary>Asset path to bundle name, in path order: the bundle map.</summary>
    public IReadOnlyDictionary<string, string> BundleOf { get; }

    public AssetBundleManifest Manifest { get; }

    public static BundlePlan Make(IReadOnlyList<ImportedAsset> assets, IReadOnlyList<BundleGroup> groups)
    {
        var problems = new BuildProblems();
        foreach (var group in groups)
        {
            foreach (var entry in group.include.Where(entry => !entry.EndsWith('/') && assets.All(asset => asset.Path != entry)))
                problems.Add($"{BuildSettings.FileName}: bundle {group.name} includes {entry}, which is not an asset");
        }

        var bundleOf = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var bundles = new SortedDictionary<string, List<ImportedAsset>>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            var bundle = groups.FirstOrDefault(group => group.Includes(asset.Path))?.name ?? asset.Path + ".k";
            bundleOf[asset.Path] = bundle;
            if (!bundles.TryGetValue(bundle, out var members)) bundles[bundle] = members = [];
            members.Add(asset);
        }

        foreach (var (bundle, members) in bundles.Where(pair => pair.Value.Any(IsScene) && !pair.Value.All(IsScene)))
            problems.Add($"bundle {bundle}: scenes ({string.Join(", ", members.Where(IsScene).Select(a => a.Path))}) cannot share a bundle with other assets");

        var edges = new Dictionary<(string From, string To), string>();
        foreach (var asset in assets)
        {
            foreach (var reference in asset.References.Where(bundleOf.ContainsKey))
            {
                var (from, to) = (bundleOf[asset.Path], bundleOf[reference]);
                if (from != to) edges.TryAdd((from, to), $"{asset.Path} refers to {reference}");
            }
        }
        var direct = bundles.Keys.ToDictionary(
            bundle => bundle,
            bundle => (IReadOnlyCollection<string>)edges.Keys.Where(edge => edge.From == bundle).Select(edge => edge.To).ToArray(),
            StringComparer.Ordinal);
        var manifest = AssetBundleManifest.FromDirectDependencies(direct);
        foreach (var cycle in manifest.Cycles)
        {
            var why = cycle.Zip(cycle.Skip(1), (from, to) => edges[(from, to)]);
            problems.Add($"bundles {string.Join(" -> ", cycle)} form a dependency cycle ({string.Join("; ", why)}): put those assets in one bundle or break a reference");
        }
        problems.ThrowIfAny();
        return new BundlePlan(bundles, bundleOf, manifest);
    }

    private static bool IsScene(ImportedAsset asset) => asset.Kind == AssetKind.Scene;
}
