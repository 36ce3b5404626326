using Gantry.Config;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Languages;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Resource.Loaders;

/// <summary>
/// The single entry point for loading resources. It keeps at most one loader per (kind, path),
/// hands out references to it, and disposes of a loader only after its last reference was
/// released and its linger time has passed, so a resource released and asked for again soon after
/// is not loaded twice. The collector (<see cref="LoaderCollector"/>) runs on the runner.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class LoaderFactory : DestroyableSingleton<LoaderFactory>
{
    private readonly Dictionary<Type, Dictionary<string, BaseLoader>> loadersPool = [];
    private readonly HashSet<string> _keepAssetWhenUnload = new(StringComparer.Ordinal);
    private readonly LoaderCollector collector;

    public LoaderFactory()
    {
        FrameworkTypes.Register();
        collector = new LoaderCollector(this);
        collector.Start();
    }

    /// <summary>Loader to the real time its last reference was released: the lingering loaders.</summary>
    [LuaMember]
    public Dictionary<BaseLoader, float> UnUsesLoaders { get; } = [];

    /// <summary>Time of the last collection; -1 collects at the next check.</summary>
    [LuaMember]
    public float LastGcTime
    {
        get => collector.lastGcTime;
        set => collector.lastGcTime = value;
    }

    public override int destroyQueue => DestroyQueue.Loader;

    private static readonly EngineSlot<int> maxDisposeCountPerFrameSlot = new(() => 10);
    private static readonly EngineSlot<float> defaultLingerTimeSlot = new(() => 0f);
    private static readonly EngineSlot<float> lingerAddCacheSlot = new(() => 5f);
    private static readonly EngineSlot<float> lingerMaxTimeSlot = new(() => 120f);
    private static readonly EngineSlot<bool> globalForceSyncSlot = new(() => false);
    private static readonly EngineSlot<bool> isDisposingSlot = new(() => false);

    // Lua reads and writes these as the factory's static settings; each engine keeps its own.
    [LuaMember]
    public static int MaxDisposeCountPerFrame { get => maxDisposeCountPerFrameSlot.Value; set => maxDisposeCountPerFrameSlot.Value = value; }

    /// <summary>A new loader's linger time, in seconds.</summary>
    [LuaMember]
    public static float DefaultLingerTime { get => defaultLingerTimeSlot.Value; set => defaultLingerTimeSlot.Value = value; }

    /// <summary>Seconds added to a loader's linger time each time it is taken back from lingering.</summary>
    [LuaMember]
    public static float LingerAddCache { get => lingerAddCacheSlot.Value; set => lingerAddCacheSlot.Value = value; }

    [LuaMember]
    public static float LingerMaxTime { get => lingerMaxTimeSlot.Value; set => lingerMaxTimeSlot.Value = value; }

    /// <summary>Every request is treated as synchronous.</summary>
    public static bool globalForceSync { get => globalForceSyncSlot.Value; private set => globalForceSyncSlot.Value = value; }

    /// <summary>Set while <see cref="DisposeAllLoaders"/> runs.</summary>
    public static bool isDisposing { get => isDisposingSlot.Value; private set => isDisposingSlot.Value = value; }

    private static float Now => Time.RealtimeSinceStartup;

    [LuaMember]
    public static AssetLoader? LoadAsset(string url, LoaderMode mode, LoaderDelgate? callback = null) => Get<AssetLoader>(url, callback, mode);

    [LuaMember]
    public static FileLoader? LoadFile(string url, LoaderMode mode, LoaderDelgate? callback = null) => Get<FileLoader>(url, callback, mode);

    [LuaMember]
    public static FileLoader? LoadAudio(string url, LoaderMode mode = LoaderMode.Async, LoaderDelgate? callback = null) => Get<FileLoader>(url, callback, mode);

    [LuaMember]
    public static BytesLoader? LoadBytes(string url, LoaderMode mode, LoaderDelgate? callback = null) => Get<BytesLoader>(url, callback, mode);

    [LuaMember]
    public static TextureLoader? LoadTexture(string url, LoaderMode mode = LoaderMode.Async, LoaderDelgate? callback = null) => Get<TextureLoader>(url, callback, mode);

    /// <summary>A shader by the path of the bundle that holds it.</summary>
    [LuaMember]
    public static ShaderLoader? LoadShader(string url, LoaderMode mode = LoaderMode.Async, LoaderDelgate? callback = null) => Get<ShaderLoader>(url, callback, mode);

    [LuaMember]
    public static MaterialLoader? LoadMaterial(string url, LoaderMode mode = LoaderMode.Async, LoaderDelgate? callback = null) => Get<MaterialLoader>(url, callback, mode);

    [LuaMember]
    public static AtlasLoader? LoadAtlas(string url, LoaderMode mode = LoaderMode.Async, LoaderDelgate? callback = null) => Get<AtlasLoader>(url, callback, mode);

    [LuaMember]
    public static AnimClipLoader? LoadAnimClip(string url, LoaderMode mode = LoaderMode.Async, LoaderDelgate? callback = null) => Get<AnimClipLoader>(url, callback, mode);

    [LuaMember]
    public static SceneLoader? LoadScene(string url, LoaderMode mode = LoaderMode.Async, LoaderDelgate? callback = null) => Get<SceneLoader>(url, callback, mode);

    /// <summary>The file's bytes, loaded now; the loader is released at once. Null when the file is missing.</summary>
    [LuaMember]
    public static byte[]? LoadRawBytes(string url)
    {
        var loader = LoadBytes(url, LoaderMode.Sync);
        var bytes = loader?.Bytes;
        ReleaseLoader(loader);
        return bytes;
    }

    /// <summary>Gives one reference back; with <paramref name="gcNow"/> the next collector check collects.</summary>
    [LuaMember]
    public static void ReleaseLoader(BaseLoader? loader, bool gcNow = false) => loader?.factory.Release(loader, gcNow);

    [LuaMember]
    public static void SetForceSyncLoad(bool forceSync) => globalForceSync = forceSync;

    /// <summary>
    /// Gives each shared material of the renderer the loaded shader of its shader's name, as after
    /// a shader bundle was loaded again; a name no loaded shader has keeps its shader.
    /// </summary>
    [LuaMember]
    public static void RefreshMaterialsShaders(Renderer? renderer)
    {
        if (renderer is null || !EngineObject.IsAlive(renderer)) return;
        foreach (var material in renderer.SharedMaterials)
        {
            if (material is not null && Shader.Find(material.ShaderName) is { } loaded) material.Shader = loaded;
        }
    }

    [LuaMember]
    public static void UnloadSceneAsync(SceneLoader? loader, Action? callback) => loader?.UnloadAsync(callback);

    /// <summary>
    /// The loader of kind <typeparamref name="T"/> for the path, with one new reference taken: the
    /// cached one, or a new one that starts loading (a synchronous load of local files is complete
    /// on return). The path is lower-cased and, for every kind but bundles, swapped for the current
    /// language's variant. A synchronous request for an asynchronous load still running finishes it now.
    /// </summary>
    public T GetLoader<T>(string url, LoaderDelgate? callback, LoaderMode mode, bool canDispose) where T : BaseLoader, new()
    {
        ArgumentNullException.ThrowIfNull(url);
        var key = Localized<T>(url.ToLowerInvariant());
        var effective = globalForceSync ? LoaderMode.Sync : mode;
        var pool = PoolOf(typeof(T));
        var isNew = !pool.TryGetValue(key, out var cached);
        var loader = cached ?? Create<T>(pool, key, effective);
        loader.LastUsedTime = Now;
        loader.Active();
        loader.IsForceNew = !canDispose;
        loader.AddCallback(callback);
        if (isNew) loader.Load();
        else if (effective == LoaderMode.Sync && loader.mode == LoaderMode.Async && !loader.IsCompleted) loader.StallUnitlAsyncFinish();
        return (T)loader;
    }

    /// <summary>One collector check: collects when due.</summary>
    [LuaMember]
    public void Update() => collector.CheckGcCollect();

    /// <summary>One collection pass now.</summary>
    [LuaMember]
    public void DoGarbageCollect() => collector.DoGarbageCollect();

    /// <summary>Stops the collector, then starts it again when <paramref name="active"/>.</summary>
    public void SetUpdateActive(bool active)
    {
        collector.Stop();
        if (active) collector.Start();
    }

    /// <summary>Disposes of every loader now, cached or lingering, whatever its references.</summary>
    [LuaMember]
    public void DisposeAllLoaders(bool unloadAssets)
    {
        isDisposing = true;
        try
        {
            foreach (var loader in loadersPool.Values.SelectMany(pool => pool.Values).ToArray()) loader.ForceDispose(false, unloadAssets);
            loadersPool.Clear();
            foreach (var loader in UnUsesLoaders.Keys.ToArray()) loader.ForceDispose(false, unloadAssets);
            UnUsesLoaders.Clear();
        }
        finally
        {
            isDisposing = false;
        }
    }

    /// <summary>Keeps (or stops keeping) the assets of the loader of exactly this path when it is disposed.</summary>
    [LuaMember]
    public void SetKeepAssetWhenUnload(string url, bool keep)
    {
        if (keep) _keepAssetWhenUnload.Add(url);
        else _keepAssetWhenUnload.Remove(url);
    }

    public int GetCount<T>() where T : BaseLoader => loadersPool.TryGetValue(typeof(T), out var pool) ? pool.Count : 0;

    /// <summary>Stops the collector and disposes of every loader with its assets.</summary>
    public override void Destroy()
    {
        collector.Stop();
        DisposeAllLoaders(true);
    }

    internal void Release(BaseLoader loader, bool gcNow)
    {
        if (!loader.DeActive()) return;
        if (gcNow) LastGcTime = -1;
        UnUsesLoaders[loader] = Now;
    }

    /// <summary>Removes a lingering loader from the lingering map; true when it was lingering.</summary>
    internal bool TakeBackFromLingering(BaseLoader loader) => UnUsesLoaders.Remove(loader);

    internal bool KeepsAssetsOf(string url) => _keepAssetWhenUnload.Contains(url);

    private static T? Get<T>(string url, LoaderDelgate? callback, LoaderMode mode) where T : BaseLoader, new() =>
        Instance?.GetLoader<T>(url, callback, mode, canDispose: true);

    private static string Localized<T>(string key) =>
        typeof(T) == typeof(AssetLoader) ? key : LocalizationManager.Instance?.GetLocalizedFile(key) ?? key;

    private Dictionary<string, BaseLoader> PoolOf(Type kind)
    {
        if (!loadersPool.TryGetValue(kind, out var pool)) loadersPool[kind] = pool = new Dictionary<string, BaseLoader>(StringComparer.Ordinal);
        return pool;
    }

    private T Create<T>(Dictionary<string, BaseLoader> pool, string key, LoaderMode mode) where T : BaseLoader, new()
    {
        var loader = new T();
        loader.Init(this, key, mode);
        pool[key] = loader;
        loader.DisposeEvent += () => RemoveFromPool(pool, key, loader);
        return loader;
    }

    private static void RemoveFromPool(Dictionary<string, BaseLoader> pool, string key, BaseLoader loader)
    {
        if (loader.IsForceNew || isDisposing) return;
        if (pool.TryGetValue(key, out var cached) && cached == loader) pool.Remove(key);
    }
}
