using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gantry.Config;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Formats;
using Gantry.Lua.Modules;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Lua;

/// <summary>
/// Owns the Lua states: the head state, which runs only the head scripts while the resources are
/// updated, and the main state that runs the game. It prepares each state, fills the chunk store
/// from the code packs, runs the entry scripts, keeps the looper on the runner and calls global Lua
/// functions by name for the rest of the framework. Torn down last (queue 1000). Main thread only.
/// </summary>
[LuaExport]
public sealed class LuaModule : DestroyableSingleton<LuaModule>
{
    public const string HeadLuaFolder = "_headlua";

    private const string ToluaFolder = ResConfig.kToluaFolder;
    private const string InitChunk = "Init.lua";
    private const string HeadInitChunk = HeadLuaFolder + "/HeadInit.lua";
    private const string GameEntryChunk = "GameEntry";
    private const string ProfilerModule = "GantryEngine.Profiler";
    private const string FilesTableChunkName = "=[LuaModule.LoadFilesTable]";
    private static readonly TimeSpan PatternTimeout = TimeSpan.FromSeconds(1);

    private static string? luaBundleFolder;
    private static string? luaAssetPrefix;

    // The binding layer reports what it does not throw (missing functions, failed handlers) to the engine's log, like all framework code.
    static LuaModule() => LuaLog.Sink = WriteToEngineLog;

    /// <summary>Made by <see cref="DestroyableSingleton{T}.Instance"/> only; Lua cannot make another.</summary>
    [LuaHide]
    public LuaModule()
    {
    }

    /// <summary>The head state; it exists only during the head phase of start-up.</summary>
    public LuaState? headLua;

    /// <summary>The main state.</summary>
    public LuaState? lua;

    /// <summary>The looper on the runner's object, bound to one state.</summary>
    [LuaHide]
    public LuaLooper? loop { get; private set; }

    /// <summary>True once the main state has run its init script; <see cref="Close"/> clears it.</summary>
    [LuaHide]
    public bool HasInitCompleted { get; private set; }

    /// <summary>The Lua profiler module's table while it is attached.</summary>
    [LuaHide]
    public LuaTable? profiler { get; private set; }

    /// <summary>The resource folder of the code packs: "lua/64" in a 64-bit process, "lua/32" otherwise.</summary>
    public static string LuaBundleFolder => luaBundleFolder ??= ResConfig.GetLuaBundleFolder(Environment.Is64BitProcess);

    /// <summary>The asset-name prefix of scripts in a bundle of code, lower case.</summary>
    public static string LuaAssetPrefix => luaAssetPrefix ??= ("Assets/BundleResources/" + LuaBundleFolder + "/").ToLowerInvariant();

    [LuaHide]
    public override int destroyQueue => GameConfig.DestroyQueue.Lua;

    // ----- preparing states -----

    /// <summary>Creates and prepares the main state when there is none.</summary>
    [LuaHide]
    public void PreInit()
    {
        if (lua is not null) return;
        lua = new LuaState();
        PreInitLuaState(lua);
    }

    /// <summary>Creates and prepares the head state when there is none.</summary>
    [LuaHide]
    public void PreInitHead()
    {
        if (headLua is not null) return;
        headLua = new LuaState();
        PreInitLuaState(headLua);
    }

    /// <summary>
    /// Opens the native modules, registers every binding table, makes require ask the chunk store
    /// first, publishes the frame events and hosts the state's coroutines on the runner. (The
    /// binding layer keeps the stack balanced and makes delegates without a factory to initialise.)
    /// </summary>
    [LuaHide]
    public void PreInitLuaState(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        LuaModules.OpenAll(state);
        state.RegisterAllBindings();
        state.SetModuleSource(LuaFileUtils.Instance.ReadFile, ChunkName);
        LuaFrameEvents.Of(state);
        var runner = CoreRunner.GetRunner() ?? throw new InvalidOperationException("No runner: the application is quitting.");
        LuaCoroutineHost.Register(state, runner);
    }

    // ----- main state -----

    /// <summary>Fills the chunk store, runs the init script and starts the looper on the main state.</summary>
    public void Init()
    {
        LoadLuaBuffer(false);
        InitLuaState();
        HasInitCompleted = true;
    }

    [LuaHide]
    public void InitLuaState()
    {
        var state = RequireMain();
        SetUpPackagePaths(state);
        CallLuaInit();
        StartLooper(state);
    }

    /// <summary>Runs "Init.lua", then the global "OnLuaInit".</summary>
    [LuaHide]
    public void CallLuaInit()
    {
        var state = RequireMain();
        RunChunk(state, InitChunk);
        state.CallFunction("OnLuaInit");
    }

    /// <summary>Runs the chunk "GameEntry", then "GameEntry.OnGameStart" with the head config's Lua text (may be null).</summary>
    public void CallLuaOnGameStart(string? luaInHeadConfig)
    {
        var state = RequireMain();
        RunChunk(state, GameEntryChunk);
        state.CallFunction("GameEntry.OnGameStart", luaInHeadConfig);
    }

    public void CallLuaOnGameStop() => RequireMain().CallFunction("GameEntry.OnGameStop");

    // ----- head state -----

    /// <summary>Loads the head packs and runs the head scripts; a failure is logged and ends the head phase early. Then one frame passes.</summary>
    public IEnumerator InitHeadLua()
    {
        try
        {
            LoadLuaBuffer(true);
            InitHeadLuaState();
        }
        catch (Exception e)
        {
            EngineLog.Error("The head Lua failed to start: " + e);
        }
        yield return null;
    }

    [LuaHide]
    public void InitHeadLuaState()
    {
        var state = headLua ?? throw new InvalidOperationException("The head Lua state has not been created (PreInitHead).");
        SetUpPackagePaths(state);
        CallHeadLuaInit();
        StartLooper(state);
    }

    /// <summary>Runs "_headlua/HeadInit.lua", then "HeadInit.OnLuaInit".</summary>
    [LuaHide]
    public void CallHeadLuaInit()
    {
        var state = headLua ?? throw new InvalidOperationException("The head Lua state has not been created (PreInitHead).");
        RunChunk(state, HeadInitChunk);
        state.CallFunction("HeadInit.OnLuaInit");
    }

    /// <summary>One frame, then the head state is made and started, then waits until the head scripts are done.</summary>
    public IEnumerator RunHeadLua()
    {
        yield return null;
        PreInitHead();
        yield return InitHeadLua();
        yield return WaitHeadLuaDone();
    }

    /// <summary>
    /// Waits, checking now and then once per frame, until "HeadInit.IsHeadDone" returns true. Ends at
    /// once when the head state or the function is missing, or when the head state goes away.
    /// </summary>
    public IEnumerator WaitHeadLuaDone()
    {
        using var isHeadDone = headLua?.GetFunction("HeadInit.IsHeadDone");
        if (isHeadDone is null) yield break;
        while (isHeadDone.IsAlive && !isHeadDone.Invoke<bool>()) yield return null;
    }

    /// <summary>Ends the head phase: "HeadInit.onDestroy", the looper stopped, the head state disposed.</summary>
    public void ClearHeadLua()
    {
        var state = headLua;
        if (state is null) return;
        try
        {
            state.CallFunction("HeadInit.onDestroy");
        }
        finally
        {
            StopLooper(state);
            state.Dispose();
            headLua = null;
        }
    }

    // ----- looper -----

    /// <summary>Binds the runner's looper (added when missing) to <paramref name="state"/>.</summary>
    [LuaHide]
    public void StartLooper(LuaState state)
    {
        var runner = CoreRunner.GetRunner();
        if (runner is null) return;
        var looper = runner.SceneObject.GetComponents<LuaLooper>().FirstOrDefault(l => !l.IsStopped)
            ?? runner.SceneObject.AddComponent<LuaLooper>();
        looper.Bind(state);
        loop = looper;
    }

    /// <summary>Stops the looper when it is bound to <paramref name="state"/> (any looper for null); it is destroyed at the end of the frame.</summary>
    [LuaHide]
    public void StopLooper(LuaState? state)
    {
        if (loop is null || (state is not null && loop.luaState != state)) return;
        loop.Stop();
        loop = null;
    }

    // ----- calls by name -----

    /// <summary>Calls a global function of the main state with no arguments, once init has completed; before that, nothing.</summary>
    [LuaHide]
    public void CallFunction(string name)
    {
        if (HasInitCompleted) lua?.CallFunction(name);
    }

    [LuaHide]
    public void CallFunctionWithParam<T>(string name, T arg)
    {
        if (lua is null)
        {
            EngineLog.Error("发送错误，lua没有初始化完毕。");
            return;
        }
        lua.CallFunction(name, arg);
    }

    /// <summary>The first result of the call converted to <typeparamref name="R"/>; R's default when the function is missing.</summary>
    [LuaHide]
    public R? CallFunctionInvoke<T, R>(string name, T arg)
    {
        using var function = RequireMain().GetFunction(name);
        return function is null ? default : function.Invoke<T, R>(arg);
    }

    // ----- chunk store -----

    /// <summary>
    /// Fills the chunk store from the code packs of the resource index (only the head ones when
    /// <paramref name="onlyHeadLua"/>), and in a development build from the loose scripts under
    /// patch storage's "lua" folder, which replace packed chunks of the same name.
    /// </summary>
    [LuaHide]
    public void LoadLuaBuffer(bool onlyHeadLua)
    {
        var watch = Stopwatch.StartNew();
        if (!ResConfig.isLoadFromBundle) throw new InvalidOperationException("Only Bundle Mode is supported in Non Editor Platform");
        var index = ResProviderManager.Instance ?? throw new InvalidOperationException("No resource index: the application is quitting.");
        var store = LuaFileUtils.Instance;
        index.ForeachFile((file, _) =>
        {
            if (!IsCodePack(file) || (onlyHeadLua && !IsHeadPack(file))) return;
            index.EnsureFileInDoc(file, true);
            var path = index.GetFullPathInPatch(file);
            if (path is null) return;
            foreach (var entry in FileUtils.UnzipCombinedFile(path)) store.AddLuaFileBuffer(ChunkKey(entry.First!), entry.Second!);
        });
        if (!GameConfig.IsPublishVersion) AddLooseScripts(store, index.GetDir(ProviderType.Patch) + ResConfig.AppLuaPath);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Load Lua buffer cost time {0}s", watch.ElapsedMilliseconds / 1000.0));
    }

    /// <summary>Runs text that sets the global <paramref name="varName"/> to the keys still in the chunk store.</summary>
    public void LoadFilesTable(string varName) =>
        RequireMain().DoString(LuaFileUtils.Instance.GetAllFilesInLuaCode(varName), FilesTableChunkName);

    /// <summary>
    /// Adds the scripts of every code pack that the regular expression matches, each pack loaded
    /// through the loader factory as a bundle of text assets (see <see cref="AddLuaBundle"/>) and
    /// released again.
    /// </summary>
    public void AddLuaBundleRegex(string pattern)
    {
        var expression = new Regex(pattern, RegexOptions.None, PatternTimeout);
        if (!LuaFileUtils.Instance.beZip) return;
        var index = ResProviderManager.Instance ?? throw new InvalidOperationException("No resource index: the application is quitting.");
        index.ForeachFile((file, _) =>
        {
            if (!IsCodePack(file) || !expression.IsMatch(file)) return;
            var loader = LoaderFactory.LoadAsset(file, LoaderMode.Sync);
            try
            {
                AddLuaBundle(file, loader?.Bundle, false);
            }
            finally
            {
                LoaderFactory.ReleaseLoader(loader);
            }
        });
    }

    /// <summary>
    /// Stores every text asset of the bundle under its name lower-cased, without
    /// <see cref="LuaAssetPrefix"/> at the start and ".lua.bytes" at the end. The name and flag are unused.
    /// </summary>
    [LuaHide]
    public void AddLuaBundle(string bundleName, AssetBundle? bundle, bool isNewest)
    {
        if (!EngineObject.IsAlive(bundle)) return;
        var store = LuaFileUtils.Instance;
        foreach (var assetName in bundle!.GetAllAssetNames())
        {
            var key = assetName.ToLowerInvariant();
            if (key.StartsWith(LuaAssetPrefix, StringComparison.Ordinal)) key = key[LuaAssetPrefix.Length..];
            if (key.EndsWith(ResConfig.kLuaBytesExt, StringComparison.Ordinal)) key = key[..^ResConfig.kLuaBytesExt.Length];
            if (bundle.LoadAsset<TextAsset>(assetName) is { } text) store.AddLuaFileBuffer(key, text.Bytes);
        }
    }

    /// <summary>Does nothing: there is no editor-side script folder.</summary>
    public void LoadBufferFromEditorContains(string path)
    {
    }

    // ----- scripts -----

    /// <summary>Runs a chunk of the store in the main state and returns its results.</summary>
    public object?[] DoFile(string filename) => RunChunk(RequireMain(), filename);

    /// <summary>True when a search folder on disk has the file; the chunk store is not consulted.</summary>
    public bool HasLuaScript(string filename) => LuaFileUtils.Instance.FindFile(filename) is not null;

    public void LuaGC() => lua?.CollectGarbage();

    // ----- profiler -----

    /// <summary>Requires "GantryEngine.Profiler" in the main state and calls its start(self); nothing when attached already.</summary>
    public void AttachProfiler()
    {
        if (LuaReference.IsAliveReference(profiler)) return;
        var loaded = RequireMain().CallFunction("require", ProfilerModule).FirstOrDefault();
        if (loaded is not LuaTable table)
        {
            (loaded as LuaReference)?.Dispose();
            throw new InvalidOperationException($"The Lua module {ProfilerModule} did not return a table.");
        }
        profiler = table;
        using var start = table.GetFunction("start");
        start?.Call(table);
    }

    /// <summary>Calls stop(self), releases the module's table (so it can be attached again) and clears the native profiler's data.</summary>
    public void DetachProfiler()
    {
        var table = profiler;
        if (!LuaReference.IsAliveReference(table)) return;
        try
        {
            using var stop = table!.GetFunction("stop");
            stop?.Call(table);
        }
        finally
        {
            table!.Dispose();
            profiler = null;
            if (lua is { IsDisposed: false } state) state.Profiler.Clear();
        }
    }

    // ----- teardown -----

    /// <summary>
    /// Stops the looper and disposes both states. Init counts as not completed afterwards, so that
    /// nothing calls into a disposed state.
    /// </summary>
    public void Close()
    {
        StopLooper(null);
        headLua?.Dispose();
        lua?.Dispose();
        headLua = null;
        lua = null;
        profiler = null;
        HasInitCompleted = false;
    }

    [LuaHide]
    public override void Destroy() => Close();

    // ----- helpers -----

    private LuaState RequireMain() => lua ?? throw new InvalidOperationException("The main Lua state has not been created (PreInit).");

    private static bool IsCodePack(string file) =>
        file.StartsWith(LuaBundleFolder, StringComparison.Ordinal) && file.EndsWith(ResConfig.LuaPackExtWithoutBundleExt, StringComparison.Ordinal);

    private static bool IsHeadPack(string file) =>
        file.Contains(HeadLuaFolder, StringComparison.Ordinal) || file.Contains(ToluaFolder, StringComparison.Ordinal);

    /// <summary>A pack entry's key: lower case, and without a ".lua" ending, which a fetch would never find.</summary>
    private static string ChunkKey(string entryName)
    {
        var key = entryName.ToLowerInvariant();
        return key.EndsWith(ResConfig.kLuaExt, StringComparison.Ordinal) ? key[..^ResConfig.kLuaExt.Length] : key;
    }

    /// <summary>Every "*.lua" below <paramref name="folder"/>, keyed by its path relative to it.</summary>
    private static void AddLooseScripts(LuaFileUtils store, string folder)
    {
        if (!Directory.Exists(folder)) return;
        var scripts = Directory.EnumerateFiles(folder, "*" + ResConfig.kLuaExt, SearchOption.AllDirectories)
            .Where(path => path.EndsWith(ResConfig.kLuaExt, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        foreach (var path in scripts)
        {
            var relative = Path.GetRelativePath(folder, path).TrimStart('/', '\\');
            store.AddLuaFileBuffer(ChunkKey(relative).Replace('\\', '/'), File.ReadAllBytes(path));
        }
    }

    /// <summary>
    /// Lua finds scripts in the chunk store, then in the search folders; native modules load only
    /// from the ones every state opens, never from disk.
    /// </summary>
    private static void SetUpPackagePaths(LuaState state)
    {
        var folders = LuaFileUtils.Instance.searchPaths;
        if (!GameConfig.IsPublishVersion && ResProviderManager.Instance is { } index)
        {
            var looseScripts = index.GetDir(ProviderType.Patch) + ResConfig.AppLuaPath;
            if (!folders.Contains(looseScripts)) folders.Add(looseScripts);
        }
        state.SetPath("package.path", string.Join(";", folders.SelectMany(f => new[] { f + "/?.lua", f + "/?/init.lua" })));
        state.SetPath("package.cpath", "");
    }

    /// <summary>Runs a chunk of the store by name; a name the store does not have (or no longer has) is an error.</summary>
    private static object?[] RunChunk(LuaState state, string name)
    {
        var chunk = LuaFileUtils.Instance.ReadFile(name) ?? throw new LuaException($"cannot open {name}: it is not in the chunk store");
        return state.DoChunk(chunk, ChunkName(name));
    }

    /// <summary>"@" and the chunk's name, or its disk path when a debugger needs to find the source.</summary>
    private static string ChunkName(string name) =>
        "@" + (LuaConst.openLuaDebugger ? LuaFileUtils.Instance.FindFile(name) ?? name : name);

    private static void WriteToEngineLog(LuaLogLevel level, string message)
    {
        switch (level)
        {
            case LuaLogLevel.Error: EngineLog.Error(message); break;
            case LuaLogLevel.Warning: EngineLog.Warning(message); break;
            default: EngineLog.Info(message); break;
        }
    }
}
