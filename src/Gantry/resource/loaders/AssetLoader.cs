using System.Collections;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Core;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Loads one bundle file and holds a bundle loader (one reference each) for every bundle it
/// depends on directly; its result is the bundle. Bundles are always read synchronously, whatever
/// the mode asked for, so a bundle whose files are local is complete inside the call that asked;
/// a bundle in patch storage that is not downloaded yet is fetched first while the main thread
/// waits. A bundle on a dependency cycle fails at once instead of waiting for itself.
/// </summary>
public sealed class AssetLoader : BaseLoader
{
    private readonly Dictionary<string, AssetLoader> _depLoaders = new(StringComparer.Ordinal);
    private ResFileInfo _fileInfo = new();
    private AssetBundle? _loadBundle;

    public AssetBundle? Bundle => _loadBundle;

    /// <summary>The dependency loaders held, by bundle path.</summary>
    public IReadOnlyDictionary<string, AssetLoader> DependencyLoaders => _depLoaders;

    public override void Init(LoaderFactory factory, string url, LoaderMode mode)
    {
        base.Init(factory, url, mode);
        _fileInfo = ResProviderManager.Instance?.GetResFileInfo(url) ?? new ResFileInfo();
    }

    public override void StallUnitlAsyncFinish()
    {
        if (IsCompleted) return;
        LoadRoutine?.Stop();
        LoadSync();
        foreach (var dependency in _depLoaders.Values) dependency.StallUnitlAsyncFinish();
        HandleFinish();
    }

    protected override IEnumerator CoLoad()
    {
        if (AssetBundleManager.Instance?.GetCycleError(Url) is { } cycle)
        {
            EngineLog.Error(cycle);
            OnFinish(null);
            yield break;
        }
        RequestDependencies();
        if (!IsLoadModeSync && _fileInfo is { providerType: ProviderType.Patch, isDone: false } && ResProviderManager.Instance?.OnDemandFetcher is { } fetcher)
            yield return fetcher.EnsureReadyAsync(_fileInfo);
        LoadSync();
        var count = _depLoaders.Count;
        var done = 0;
        foreach (var dependency in _depLoaders.Values)
        {
            while (!dependency.IsCompleted && !IsDisposed)
            {
                Progress = (dependency.Progress + done) / count;
                yield return null;
            }
            done++;
            Progress = (float)done / count;
        }
        Progress = 1;
        HandleFinish();
    }

    protected override void DoDispose(bool unloadAssets)
    {
        foreach (var dependency in _depLoaders.Values) LoaderFactory.ReleaseLoader(dependency);
        _depLoaders.Clear();
        UnloadBundle(unloadAssets);
        base.DoDispose(unloadAssets);
    }

    private void RequestDependencies()
    {
        foreach (var dependency in AssetBundleManager.Instance?.GetDirectDepBundles(Url) ?? [])
        {
            if (dependency == Url || _depLoaders.ContainsKey(dependency)) continue;
            _depLoaders[dependency] = factory.GetLoader<AssetLoader>(dependency, null, mode, canDispose: true);
        }
    }

    private void LoadSync()
    {
        if (_loadBundle is not null || _fileInfo.providerType == ProviderType.Invalid) return;
        if (_fileInfo.providerType == ProviderType.Patch) ResProviderManager.Instance?.OnDemandFetcher?.EnsureReadySync(Url);
        _loadBundle = AssetBundleUtils.LoadFromFile(_fileInfo.fullPath);
    }

    private void HandleFinish()
    {
        if (IsDisposed) UnloadBundle(unloadAssets: true);
        if (!IsCompleted) OnFinish(_loadBundle);
    }

    private void UnloadBundle(bool unloadAssets)
    {
        if (_loadBundle is null) return;
        AssetBundleUtils.Unload(_loadBundle, unloadAssets);
        _loadBundle = null;
    }
}
