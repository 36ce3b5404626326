using Gantry.Engine.Assets.Bundles;
using Gantry.Runtime;

namespace Gantry.Resource;

/// <summary>Loads bundle files, keeps count of the ones that failed, and computes dependency closures.</summary>
public static class AssetBundleUtils
{
    // The full paths of the bundle files that failed to load, kept per running game.
    private static readonly EngineSlot<HashSet<string>> damagedBundles = new(() => new(StringComparer.Ordinal));

    /// <summary>Loads the bundle file at a full path now; a file that does not load is reported as damaged and gives null.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle is null) HandleErrorBundle(path);
        return bundle;
    }

    /// <summary>Starts an asynchronous load of the bundle file; its failure shows as a null bundle on the request.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => AssetBundle.LoadFromFileAsync(path);

    /// <summary>The manifest in the bundle at <paramref name="path"/>; the bundle is unloaded and the manifest kept.</summary>
    public static AssetBundleManifest? LoadManifest(string path)
    {
        var bundle = LoadFromFile(path);
        if (bundle is null) return null;
        var manifest = bundle.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAssetName);
        bundle.Unload(false);
        return manifest;
    }

    public static void Unload(AssetBundle bundle, bool unloadAsset) => bundle.Unload(unloadAsset);

    /// <summary>The sources and every bundle they depend on, directly or not, each once.</summary>
    public static HashSet<string> GetAllDepBundles(AssetBundleManifest manifest, IEnumerable<string> srcFiles)
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>(srcFiles);
        while (queue.Count > 0)
        {
            var bundle = queue.Dequeue();
            if (!result.Add(bundle)) continue;
            foreach (var dep in manifest.GetDirectDependencies(bundle).Where(dep => dep.Length > 0 && !result.Contains(dep))) queue.Enqueue(dep);
        }
        return result;
    }

    public static HashSet<string> GetAllDepBundles(AssetBundleManifest manifest, string srcFile) => GetAllDepBundles(manifest, [srcFile]);

    /// <summary>How many bundle files have failed to load since start-up.</summary>
    public static int GetErrorBundleSinceStart() => damagedBundles.Value.Count;

    /// <summary>
    /// Notes a bundle file that failed to load. The first failure of a file in patch storage marks the
    /// patch as corrupted; later failures of it, and failures in packaged storage, change nothing more.
    /// </summary>
    public static void HandleErrorBundle(string path)
    {
        if (!damagedBundles.Value.Add(path)) return;
        var index = ResProviderManager.Instance;
        if (index is not null && path.StartsWith(index.patchProvider.prefix, StringComparison.Ordinal)) index.PatchStateMarks?.MarkPatchCorrupted(true);
    }
}
