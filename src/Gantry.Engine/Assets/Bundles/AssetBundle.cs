using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// A loaded bundle file. Assets are found by their full name ("assets/bundleresources/…"), their
/// resource path, their file name, or their file name without extension, ignoring case; the first
/// asset in path order wins when a short name is shared. Each asset is read once and the same
/// objects are handed out until the bundle is unloaded. Failures are logged and give null.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private readonly BundleArchive archive;
    private readonly Dictionary<string, BundleAssetEntry> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> paths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetObjects> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> reading = new(StringComparer.Ordinal);
    private readonly References references;
    private bool unloaded;

    private AssetBundle(BundleArchive archive)
    {
        this.archive = archive;
        references = new References(this);
        Name = archive.Index.Name;
        // Full names and paths first: a short name never hides the asset whose path it is.
        foreach (var asset in archive.Index.Assets)
        {
            paths.Add(asset.Path);
            byName.TryAdd(asset.AssetName, asset);
            byName.TryAdd(asset.Path, asset);
        }
        foreach (var asset in archive.Index.Assets)
        {
            byName.TryAdd(asset.FileName, asset);
            byName.TryAdd(System.IO.Path.GetFileNameWithoutExtension(asset.FileName), asset);
        }
    }

    /// <summary>The full path of the file it was loaded from.</summary>
    public string FilePath => archive.Path;

    /// <summary>True for a bundle of scenes, which the scene loader opens.</summary>
    public bool IsStreamedSceneAssetBundle => archive.Index.HoldsScenes;

    /// <summary>Loads a bundle file now; null (and an error line) when it is missing or damaged.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            return Opened(BundleArchive.Open(path));
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            LogOpenFailure(path, e);
            return null;
        }
    }

    /// <summary>Starts loading a bundle file on a worker; the request's result forces it to finish.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(path, Task.Run(() => BundleArchive.Open(path)));

    /// <summary>The full names of the assets of a bundle that holds no scenes, in path order.</summary>
    public string[] GetAllAssetNames() => IsStreamedSceneAssetBundle ? [] : [.. archive.Index.Assets.Select(asset => asset.AssetName)];

    /// <summary>The full names of the scenes of a scene bundle, in path order.</summary>
    public string[] GetAllScenePaths() => IsStreamedSceneAssetBundle ? [.. archive.Index.Assets.Select(asset => asset.AssetName)] : [];

    public bool Contains(string name) => Find(name) is not null;

    /// <summary>The named asset if it is a <paramref name="type"/>, else its first sub-asset of that type, else null.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (!CheckLoaded(name) || Find(name) is not { } asset) return null;
        return Decoded(asset, null)?.Pick(type);
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Reads the asset's bytes on a worker; reading the request's result forces it to finish.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        if (!CheckLoaded(name) || Find(name) is not { } asset) return AssetBundleRequest.Failed(this, type);
        if (loaded.ContainsKey(asset.Path)) return new AssetBundleRequest(this, asset, type, Task.FromResult<byte[]?>(null));
        return new AssetBundleRequest(this, asset, type, Task.Run<byte[]?>(() => archive.Read(asset)));
    }

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>The named asset and its sub-assets, those that are a <paramref name="type"/>, main asset first.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name, Type type)
    {
        if (!CheckLoaded(name) || Find(name) is not { } asset) return [];
        return Decoded(asset, null)?.PickAll(type) ?? [];
    }

    public T[] LoadAssetWithSubAssets<T>(string name) where T : EngineObject => [.. LoadAssetWithSubAssets(name, typeof(T)).Cast<T>()];

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it
    /// are destroyed as well; without, they stay usable but the bundle can load nothing more.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded) return;
        unloaded = true;
        LoadedBundles.Current.Remove(this);
        archive.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in loaded.Values.SelectMany(decoded => decoded.All)) Destroy(asset);
        }
        loaded.Clear();
        MarkDestroyed();
    }

    internal bool HoldsPath(string path) => !unloaded && paths.Contains(path);

    internal static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException or AssetFormatException
            or ObjectDisposedException;

    internal static AssetBundle Opened(BundleArchive archive)
    {
        var bundle = new AssetBundle(archive);
        LoadedBundles.Current.Add(bundle);
        return bundle;
    }

    internal static void LogOpenFailure(string path, Exception e) =>
        EngineLog.Error($"Unable to open bundle file {path}: {e.Message}");

    /// <summary>The asset read from its stored bytes (read now when not given), or null when it cannot be read.</summary>
    internal AssetObjects? Decoded(BundleAssetEntry asset, byte[]? bytes)
    {
        if (loaded.TryGetValue(asset.Path, out var cached)) return cached;
        if (unloaded)
        {
            EngineLog.Error($"Bundle {Name} was unloaded before {asset.Path} could be read");
            return null;
        }
        // Assets that refer to each other would otherwise read each other without end: the
        // reference that closes the loop is left empty.
        if (!reading.Add(asset.Path))
        {
            EngineLog.Error($"Cannot read {asset.Path} from bundle {Name}: it refers back to itself through the assets being read");
            return null;
        }
        try
        {
            var decoded = AssetReader.Read(asset, bytes ?? archive.Read(asset), references);
            foreach (var item in decoded.All) AssetPaths.Remember(item, asset.Path);
            loaded[asset.Path] = decoded;
            return decoded;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            EngineLog.Error($"Cannot read {asset.Path} from bundle {Name}: {e.Message}");
            return null;
        }
        finally
        {
            reading.Remove(asset.Path);
        }
    }

    /// <summary>A referenced asset: from this bundle first, then from the other loaded bundles.</summary>
    private EngineObject? Resolve(string reference, Type type)
    {
        var path = AssetPaths.Normalize(reference);
        var holder = LoadedBundles.Current.Holding(path, this);
        return holder?.Decoded(holder.byName[path], null)?.Pick(type);
    }

    private BundleAssetEntry? Find(string name) => byName.GetValueOrDefault(name.ToLowerInvariant());

    private bool CheckLoaded(string name)
    {
        if (!unloaded) return true;
        EngineLog.Error($"Cannot load {name}: bundle {Name} is unloaded");
        return false;
    }

    private sealed class References(AssetBundle bundle) : IAssetResolver
    {
        public EngineObject? Load(string path, Type assetType) => bundle.Resolve(path, assetType);

        public string? PathOf(EngineObject asset) => AssetPaths.Of(asset);
    }
}
