using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>
/// A per-owner table of the loader held for each path (as given, not normalised), so the owner can
/// load an asset synchronously in one call, replace it, and give back one path or all of them.
/// Every recorded loader carries exactly one reference from the table; a path is never recorded twice.
/// </summary>
public abstract class LoaderRecorder<TLoader, TAsset> where TLoader : BaseLoader, new() where TAsset : class
{
    private readonly Dictionary<string, TLoader> _loaders = new(StringComparer.Ordinal);

    public int Count => _loaders.Count;

    /// <summary>The paths with a recorded loader.</summary>
    public IEnumerable<string> Paths => _loaders.Keys;

    /// <summary>
    /// Loads the path now and returns its asset (the sub-asset <paramref name="sub"/> when given), or
    /// null; a loader already recorded for the path is given back first. A failed load records nothing.
    /// </summary>
    public TAsset? LoadFile(LoadCompanionBase? owner, string? path, string? sub = null)
    {
        if (string.IsNullOrEmpty(path)) return null;
        owner?.EnsureAwake();
        UnloadFile(path);
        var loader = LoaderFactory.Instance?.GetLoader<TLoader>(path, null, LoaderMode.Sync, canDispose: true);
        if (loader is null) return null;
        if (!loader.IsSuccess)
        {
            LoaderFactory.ReleaseLoader(loader);
            return null;
        }
        _loaders[path] = loader;
        return sub is null ? GetAsset(path, loader) : GetAsset(path, loader, sub);
    }

    /// <summary>Gives back the loader recorded for the path; <paramref name="beforeUnload"/> receives its asset first.</summary>
    public void UnloadFile(string? path, Action<TAsset?>? beforeUnload = null)
    {
        if (string.IsNullOrEmpty(path) || !_loaders.Remove(path, out var loader)) return;
        beforeUnload?.Invoke(GetAsset(path, loader));
        LoaderFactory.ReleaseLoader(loader);
    }

    public void UnloadAllFiles()
    {
        foreach (var loader in _loaders.Values) LoaderFactory.ReleaseLoader(loader);
        _loaders.Clear();
    }

    /// <summary>Gives back every recorded loader but the one of <paramref name="kept"/>.</summary>
    public void UnloadAllFilesExcept(string kept)
    {
        foreach (var path in _loaders.Keys.Where(path => path != kept).ToList()) UnloadFile(path);
    }

    public TLoader? GetLoader(string? path) => string.IsNullOrEmpty(path) ? null : _loaders.GetValueOrDefault(path);

    public abstract TAsset? GetAsset(string path, TLoader loader);

    public virtual TAsset? GetAsset(string path, TLoader loader, string sub) => null;
}
