using System.Text;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Core;
using Gantry.Runtime;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Resource;

/// <summary>
/// Knows which bundle holds an asset (the bundle map "bundle_pack_info") and which bundles a bundle
/// needs (the platform manifest, the bundle named by the platform). Dependency cycles are found
/// and logged when the manifest loads; <see cref="GetCycleError"/> tells a loader that a bundle on
/// one cannot load.
/// </summary>
public sealed class AssetBundleManager : DestroyableSingleton<AssetBundleManager>
{
    public AssetBundleManifest? assetBundleManifest { get; private set; }

    /// <summary>Asset path to bundle path, or null when not loaded.</summary>
    public Dictionary<string, string>? _bundlePackInfo { get; private set; }

    /// <summary>Bundle path to the asset paths the bundle map assigns to it, in the map's order.</summary>
    public Dictionary<string, List<string>> _assetsInBundlePack { get; } = new(StringComparer.Ordinal);

    public bool isManifestLoaded { get; private set; }

    public override void Destroy()
    {
    }

    /// <summary>
    /// Loads the manifest and the bundle map, unless they are loaded and <paramref name="isForce"/>
    /// is false. A bundle map that is not a JSON object of texts raises <see cref="InvalidDataException"/>.
    /// </summary>
    public void LoadManifest(bool isForce = false)
    {
        if (isManifestLoaded && !isForce) return;
        ClearManifest();
        var index = ResProviderManager.Instance!;
        var record = index.GetResFileInfo(ResConfig.BundlesPlatform);
        if (record.providerType == ProviderType.Invalid) return;
        if (record.providerType == ProviderType.Patch) index.OnDemandFetcher?.EnsureReadySync(record.file);
        assetBundleManifest = AssetBundleUtils.LoadManifest(record.fullPath);
        if (assetBundleManifest is null) return;
        CheckCircular();
        var mapBytes = ReadBundleMap(index);
        if (mapBytes is not null) ReadBundlePackInfo(mapBytes);
        isManifestLoaded = _bundlePackInfo is not null;
    }

    public void ClearManifest()
    {
        isManifestLoaded = false;
        _bundlePackInfo = null;
        _assetsInBundlePack.Clear();
        assetBundleManifest = null;
    }

    /// <summary>The bundle the map assigns to the asset (looked up in lower case), else the asset's path, as given, plus ".k".</summary>
    public string GetBundleFromAsset(string assetPath)
    {
        if (_bundlePackInfo is null) EngineLog.Error($"{nameof(AssetBundleManager)}: the bundle of {assetPath} is asked for before the bundle map was loaded");
        else if (_bundlePackInfo.TryGetValue(assetPath.ToLowerInvariant(), out var bundle) && bundle.Length > 0) return bundle;
        return assetPath + ResConfig.AssetBundleExt;
    }

    public string[] GetDirectDepBundles(string bundle) => assetBundleManifest?.GetDirectDependencies(bundle) ?? [];

    public string[] GetAllDepBundles(string bundle) => assetBundleManifest?.GetAllDependencies(bundle) ?? [];

    /// <summary>For every bundle, all its dependencies (itself left out), and for every dependency the bundles that need it.</summary>
    public void GetDepAndReverseDep(out Dictionary<string, HashSet<string>> dep, out Dictionary<string, HashSet<string>> reverseDep)
    {
        dep = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        reverseDep = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var bundle in assetBundleManifest?.GetAllAssetBundles() ?? [])
        {
            var all = GetAllDepBundles(bundle).Where(d => d != bundle).ToHashSet(StringComparer.Ordinal);
            dep[bundle] = all;
            foreach (var d in all)
            {
                if (!reverseDep.TryGetValue(d, out var users)) reverseDep[d] = users = new HashSet<string>(StringComparer.Ordinal);
                users.Add(bundle);
            }
        }
    }

    public List<string>? GetAssetsInBundlePack(string bundleFile) => _assetsInBundlePack.GetValueOrDefault(bundleFile);

    public static string GetVariantBundlePath(string orgBundle) => orgBundle;

    /// <summary>Logs every dependency cycle of the manifest and returns them.</summary>
    public IReadOnlyList<IReadOnlyList<string>> CheckCircular()
    {
        var cycles = assetBundleManifest?.Cycles ?? [];
        foreach (var cycle in cycles)
            EngineLog.Error($"Bundle dependency cycle {string.Join(" -> ", cycle)}: these bundles cannot be loaded");
        return cycles;
    }

    /// <summary>Why the bundle cannot be loaded with its dependencies (it lies on a cycle), or null when it can.</summary>
    public string? GetCycleError(string bundle) => assetBundleManifest?.GetCycleError(bundle);

    private static byte[]? ReadBundleMap(ResProviderManager index)
    {
        var record = index.GetResFileInfo(ResConfig.BundlePackInfo);
        return record.providerType == ProviderType.Invalid ? null : index.LoadBytes(ResConfig.BundlePackInfo, record.providerType);
    }

    private void ReadBundlePackInfo(byte[] bytes)
    {
        JObject map;
        try
        {
            map = JObject.Parse(Encoding.UTF8.GetString(bytes));
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"{ResConfig.BundlePackInfo} is not a JSON object: {e.Message}", e);
        }

        var packInfo = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in map.Properties())
        {
            if (member.Value.Type != JTokenType.String)
                throw new InvalidDataException($"{ResConfig.BundlePackInfo}: the bundle of {member.Name} is not a text");
            var bundle = member.Value.Value<string>()!;
            packInfo[member.Name] = bundle;
            if (!_assetsInBundlePack.TryGetValue(bundle, out var assets)) _assetsInBundlePack[bundle] = assets = [];
            assets.Add(member.Name);
        }
        _bundlePackInfo = packInfo;
    }
}
