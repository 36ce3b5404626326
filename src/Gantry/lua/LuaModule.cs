using Gantry.Formats;
using System.Collections;
using Gantry.Config;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Core;
using Gantry.Lua.Modules;
using Gantry.Resource;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Lua;

/// <summary>
/// Owns the Lua states: the head state, which runs only the head scripts while the resources are
/// updated, and the main state that runs the game. It prepares each state, fills the chunk store
/// from the code packs, runs the entry scripts, keeps the looper on the runner and calls global Lua
/// functions by name for the rest of the framework. Torn down last (queue 1000). Main thread only.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class LuaModule : DestroyableSingleton<LuaModule>
{
    [LuaMember]
    public const string HeadLuaFolder = "_headlua";

    private const string InitChunk = "Init.lua";
    private const string HeadInitChunk = HeadLuaFolder + "/HeadInit.lua";
    private const string GameEntryChunk = "GameEntry";
    private const string FilesTableChunkName = "=[LuaModule.LoadFilesTable]";

    // Scripts reach files only inside the storage roots, and os.exit is the game's orderly stop.
    private static readonly LuaConfinement ScriptConfinement = new(StorageRoots.Admits, StorageRoots.AdmitsChange, StorageRoots.NewTempFile, CoreRunner.StopGame);

    private static string? luaBundleFolder;
    private static string? luaAssetPrefix;

    private readonly LuaProfilerSession profilerSession = new();

    // The binding layer reports what it does not throw (missing functions, failed handlers) to the engine's log, like all framework code.
    static LuaModule() => LuaLog.Sink = WriteToEngineLog;

    /// <summary>Made by <see cref="DestroyableSingleton{T}.Instance"/> only; Lua cannot make another.</summary>
    public LuaModule()
    {
        RuntimeScope.Current.GameStopHook = CallLuaOnGameStopOnce;
    }

    private bool gameStopCalled;

    /// <summary>The head state; it exists only during the head phase of start-up.</summary>
    [LuaMember]
    public LuaState? headLua;

    /// <summary>The main state.</summary>
    [LuaMember]
    public LuaState? lua;

    /// <summary>The looper on the runner's object, bound to one state.</summary>
    public LuaLooper? loop { get; private set; }

    /// <summary>True once the main state has run its init script; <see cref="Close"/> clears it.</summary>
    public bool HasInitCompleted { get; private set; }

    /// <summary>The Lua profiler module's table while it is attached.</summary>
    public LuaTable? profiler => profilerSession.Table;

    /// <summary>The resource folder of the code packs: "lua/64" in a 64-bit process, "lua/32" otherwise.</summary>
    [LuaMember]
    public static string LuaBundleFolder => luaBundleFolder ??= ResConfig.GetLuaBundleFolder(Environment.Is64BitProcess);

    /// <summary>The asset-name prefix of scripts in a bundle of code, lower case.</summary>
    [LuaMember]
    public static string LuaAssetPrefix => luaAssetPrefix ??= ("Assets/BundleResources/" + LuaBundleFolder + "/").ToLowerInvariant();

    public override int destroyQueue => DestroyQueue.Lua;

    // ----- preparing states -----

    /// <summary>Creates and prepares the main state when there is none.</summary>
    public void PreInit()
    {
        if (lua is not null) return;
        lua = new LuaState();
        PreInitLuaState(lua);
    }

    /// <summary>Creates and prepares the head state when there is none.</summary>
    public void PreInitHead()
    {
        if (headLua is not null) return;
        headLua = new LuaState();
        PreInitLuaState(headLua);
    }

    /// <summary>
    /// Confines the state's scripts to the storage roots, caps its memory, watches for long calls
    /// (and stops endless ones when set) in a development build, opens the native modules, registers
    /// every binding table, makes require ask the chunk store first, publishes the frame events and
    /// hosts the state's coroutines on the runner. (The binding layer keeps the stack balanced and
    /// makes delegates without a factory to initialise.)
    /// </summary>
    public void PreInitLuaState(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Confinement = ScriptConfinement;
        state.MemoryLimit = LuaConst.memoryLimit;
        if (!GameConfig.IsPublishVersion)
        {
            state.LongCallLimit = LuaConst.longCallWarning;
            state.CallTimeLimit = LuaConst.callTimeLimit;
        }
        LuaModules.OpenAll(state);
        state.RegisterAllBindings();
        state.SetModuleSource(LuaFileUtils.Instance.ReadFile, ChunkName);
        LuaFrameEvents.Of(state);
        var runner = CoreRunner.GetRunner() ?? throw new InvalidOperationException("No runner: the application is quitting.");
        LuaCoroutineHost.Register(state, runner);
    }

    // ----- main state -----

    /// <summary>Fills the chunk store, runs the init script and starts the looper on the main state.</summary>
    [LuaMember]
    public void Init()
    {
        LoadLuaBuffer(false);
        InitLuaState();
        HasInitCompleted = true;
        gameStopCalled = false;
    }

    public void InitLuaState()
    {
        var state = RequireMain();
        SetUpPackagePaths(state);
        CallLuaInit();
        StartLooper(state);
    }

    /// <summary>Runs "Init.lua", then the global "OnLuaInit".</summary>
    public void CallLuaInit()
    {
        var state = RequireMain();
        RunChunk(state, InitChunk);
        state.CallFunction("OnLuaInit");
    }

    /// <summary>Runs the chunk "GameEntry", then "GameEntry.OnGameStart" with the head config's Lua text (may be null).</summary>
    [LuaMember]
    public void CallLuaOnGameStart(string? luaInHeadConfig)
    {
        var state = RequireMain();
        RunChunk(state, GameEntryChunk);
        state.CallFunction("GameEntry.OnGameStart", luaInHeadConfig);
    }

    [LuaMember]
    public void CallLuaOnGameStop() => RequireMain().CallFunction("GameEntry.OnGameStop");

    /// <summary>
    /// Tells the game it stops, when the main state has run its init: "GameEntry.OnGameStop", at most
    /// once per main state. An error in it is logged, so that the teardown after it still runs.
    /// </summary>
    public static void CallLuaOnGameStopOnce()
    {
        if (RuntimeScope.Current.GetSingleton<LuaModule>() is not { HasInitCompleted: true, gameStopCalled: false } module) return;
        module.gameStopCalled = true;
        try
        {
            module.CallLuaOnGameStop();
        }
        catch (Exception e)
        {
            EngineLog.Error("GameEntry.OnGameStop failed: " + e.Message);
        }
    }

    // ----- head state -----

    /// <summary>Loads the head packs and runs the head scripts; a failure is logged and ends the head phase early. Then one frame passes.</summary>
    [LuaMember]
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

    public void InitHeadLuaState()
    {
        var state = headLua ?? throw new InvalidOperationException("The head Lua state has not been created (PreInitHead).");
        SetUpPackagePaths(state);
        CallHeadLuaInit();
        StartLooper(state);
    }

    /// <summary>Runs "_headlua/HeadInit.lua", then "HeadInit.OnLuaInit".</summary>
    public void CallHeadLuaInit()
    {
        var state = headLua ?? throw new InvalidOperationException("The head Lua state has not been created (PreInitHead).");
        RunChunk(state, HeadInitChunk);
        state.CallFunction("HeadInit.OnLuaInit");
    }

    /// <summary>One frame, then the head state is made and started, then waits until the head scripts are done.</summary>
    [LuaMember]
    public IEnumerator RunHeadLua()
    {
        yield return null;
        PreInitHead();
        yield return InitHeadLua();
        yield return WaitHeadLuaDone();
    }

    /// <summary>
    /// Waits, checking now and then once per frame, until "HeadInit.IsHeadDone" returns true. Ends at
    /// once when the head state or the function is missing, or when the head state goes away; an
    /// error in the function is logged and ends the wait too, so start-up goes on.
    /// </summary>
    [LuaMember]
    public IEnumerator WaitHeadLuaDone()
    {
        using var isHeadDone = headLua?.GetFunction("HeadInit.IsHeadDone");
        if (isHeadDone is null) yield break;
        while (isHeadDone.IsAlive && !IsHeadDone(isHeadDone)) yield return null;
    }

    // The wait runs inside start-up's routine, which an escaping error would end for good.
    private static bool IsHeadDone(LuaFunction isHeadDone)
    {
        try
        {
            return isHeadDone.Invoke<bool>();
        }
        catch (LuaException e)
        {
            EngineLog.Error($"HeadInit.IsHeadDone failed: {e.Message}\n{e.LuaTraceback}");
            return true;
        }
    }

    /// <summary>Ends the head phase: "HeadInit.onDestroy", the looper stopped, the head state disposed.</summary>
    [LuaMember]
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
    public void StartLooper(LuaState state)
    {
        var runner = CoreRunner.GetRunner();
        if (runner is null) return;
        var looper = runner.SceneObject.GetComponents<LuaLooper>().FirstOrDefault(l => !l.IsStopped)
            ?? runner.SceneObject.AddComponent<LuaLooper>();
        looper.Bind(state);
        loop = looper;
    }

    /// <summary>Stops the looper when it is bound to <paramref name="state"/> (any looper for null); it is destroyed once the frame's updates are done.</summary>
    public void StopLooper(LuaState? state)
    {
        if (loop is null || (state is not null && loop.luaState != state)) return;
        loop.Stop();
        loop = null;
    }

    // ----- calls by name -----

    /// <summary>Calls a global function of the main state with no arguments, once init has completed; before that, nothing.</summary>
    public void CallFunction(string name)
    {
        if (HasInitCompleted) lua?.CallFunction(name);
    }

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
    public void LoadLuaBuffer(bool onlyHeadLua) => LuaChunkStoreFiller.AddCodePacks(onlyHeadLua);

    /// <summary>Runs text that sets the global <paramref name="varName"/> to the keys still in the chunk store.</summary>
    [LuaMember]
    public void LoadFilesTable(string varName) =>
        RequireMain().DoString(LuaFileUtils.Instance.GetAllFilesInLuaCode(varName), FilesTableChunkName);

    /// <summary>
    /// Adds the scripts of every code pack that the regular expression matches, each pack loaded
    /// through the loader factory as a bundle of text assets (see <see cref="AddLuaBundle"/>) and
    /// released again.
    /// </summary>
    [LuaMember]
    public void AddLuaBundleRegex(string pattern) => LuaChunkStoreFiller.AddMatchingPacks(pattern);

    /// <summary>
    /// Stores every text asset of the bundle under its name lower-cased, without
    /// <see cref="LuaAssetPrefix"/> at the start and ".lua.bytes" at the end. The name and flag are unused.
    /// </summary>
    public void AddLuaBundle(string bundleName, AssetBundle? bundle, bool isNewest) => LuaChunkStoreFiller.AddBundle(bundle);

    /// <summary>Does nothing: there is no editor-side script folder.</summary>
    [LuaMember]
    public void LoadBufferFromEditorContains(string path)
    {
    }

    // ----- scripts -----

    /// <summary>Runs a chunk of the store in the main state and returns its results.</summary>
    [LuaMember]
    public object?[] DoFile(string filename) => RunChunk(RequireMain(), filename);

    /// <summary>True when a search folder on disk has the file; the chunk store is not consulted.</summary>
    [LuaMember]
    public bool HasLuaScript(string filename) => LuaFileUtils.Instance.FindFile(filename) is not null;

    [LuaMember]
    public void LuaGC() => lua?.CollectGarbage();

    // ----- profiler -----

    /// <summary>Requires "GantryEngine.Profiler" in the main state and calls its start(self); nothing when attached already.</summary>
    [LuaMember]
    public void AttachProfiler() => profilerSession.Attach(RequireMain());

    /// <summary>Calls stop(self), releases the module's table (so it can be attached again) and clears the native profiler's data.</summary>
    [LuaMember]
    public void DetachProfiler() => profilerSession.Detach(lua);

    // ----- teardown -----

    /// <summary>
    /// Stops the looper and disposes both states. Init counts as not completed afterwards, so that
    /// nothing calls into a disposed state.
    /// </summary>
    [LuaMember]
    public void Close()
    {
        StopLooper(null);
        headLua?.Dispose();
        lua?.Dispose();
        headLua = null;
        lua = null;
        profilerSession.Forget();
        HasInitCompleted = false;
    }

    public override void Destroy() => Close();

    // ----- helpers -----

    private LuaState RequireMain() => lua ?? throw new InvalidOperationException("The main Lua state has not been created (PreInit).");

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
