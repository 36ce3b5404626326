using System.Collections;
using Gantry.Engine.Core;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Loads an asset of a bundle with all its sub-assets of type <typeparamref name="T"/> and maps them
/// by object name (a later duplicate name replaces an earlier one); the map is the result, even
/// when it is empty. The bundle loader is held while the loader lives.
/// </summary>
public abstract class SubAssetMapLoader<T> : BaseLoader where T : EngineObject
{
    private Dictionary<string, T>? map;

    /// <summary>The bundle loader of the bundle that holds the asset.</summary>
    public AssetLoader? loaderAsset { get; private set; }

    public override float Progress => loaderAsset?.Progress ?? 0;

    protected T? Find(string name) => map?.GetValueOrDefault(name);

    protected override IEnumerator CoLoad()
    {
        if ((loaderAsset = TakeBundleLoaderOfAsset()) is null) yield break;
        while (!loaderAsset.IsCompleted) yield return null;
        if (loaderAsset.Bundle is not { } bundle)
        {
            OnFinish(null);
            yield break;
        }
        map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in bundle.LoadAssetWithSubAssets<T>(Path.GetFileName(Url))) map[asset.Name] = asset;
        OnFinish(map);
    }

    protected override void DoDispose(bool unloadAssets)
    {
        map?.Clear();
        map = null;
        LoaderFactory.ReleaseLoader(loaderAsset);
        loaderAsset = null;
        base.DoDispose(unloadAssets);
    }
}
