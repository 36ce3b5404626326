using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Lua;

namespace Gantry.Resource.Loaders;

/// <summary>
/// The base of every loader kind: state flags, the result, the reference count and linger data the
/// factory works with, the queued completion callbacks, progress and timing, and the dispose
/// protocol that makes disposing of a loader that is still loading safe (it releases what it loaded
/// as soon as its routine ends). Each kind supplies its loading routine and its own release.
/// </summary>
[LuaExport]
public abstract class BaseLoader
{
    [LuaHide]
    public const string LoadFailedFormat = "Load failed [{0}] {1} => {2}";

    private string desc = "";
    private List<LoaderDelgate> finishedCallbacks = [];

    // Events rather than settable delegates: a script that assigned DisposeEvent would drop the
    // factory's own handler, and the factory would then hand out a disposed loader.

    /// <summary>Raised with the new text whenever <see cref="Desc"/> is set.</summary>
    public event Action<string>? SetDescEvent;

    /// <summary>Raised first when the loader is disposed; the factory removes it from its cache there.</summary>
    public event Action? DisposeEvent;

    /// <summary>Real time when loading started, -1 before.</summary>
    public float InitTiming { get; set; } = -1;

    /// <summary>Real time when loading finished, -1 before.</summary>
    public float FinishTiming { get; set; } = -1;

    public object? ResultObject { get; protected set; }

    public bool IsLoadStarted { get; private set; }

    public bool IsCompleted { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Finished without result, or finished after its last reference was released.</summary>
    public bool IsError { get; private set; }

    /// <summary>The resource path: the factory's key.</summary>
    public string Url { get; private set; } = "";

    /// <summary>The owning factory, set by <see cref="Init"/>.</summary>
    public LoaderFactory factory { get; set; } = null!;

    [LuaHide]
    public LoaderMode mode { get; private set; }

    /// <summary>References handed out and not released; never below 0.</summary>
    public int RefCount { get; private set; }

    /// <summary>The factory keeps this loader in its cache when it is disposed.</summary>
    public bool IsForceNew { get; set; }

    /// <summary>The last reference has been released; the loader lingers.</summary>
    public bool IsReadyDisposed { get; private set; }

    /// <summary>Real time of the last request, -1 before.</summary>
    public float LastUsedTime { get; set; } = -1;

    /// <summary>Seconds to linger after the last release.</summary>
    public float LingerTime { get; set; } = LoaderFactory.DefaultLingerTime;

    public virtual string Desc
    {
        get => desc;
        set
        {
            desc = value;
            SetDescEvent?.Invoke(value);
        }
    }

    public virtual string? AsyncMessage => null;

    /// <summary>0 to 1.</summary>
    [LuaReadOnly]
    public virtual float Progress { get; set; }

    public bool IsSuccess => !IsError && ResultObject is not null && !IsReadyDisposed;

    /// <summary>Seconds from start to finish when complete, else -1.</summary>
    public float FinishUsedTime => IsCompleted ? FinishTiming - InitTiming : -1;

    public object? AsyncResult => ResultObject;

    [LuaHide]
    public bool IsLoadModeSync => mode == LoaderMode.Sync;

    /// <summary>The loading routine on the runner, once started.</summary>
    protected Routine? LoadRoutine { get; private set; }

    protected static float Now => Time.RealtimeSinceStartup;

    public virtual void Init(LoaderFactory factory, string url, LoaderMode mode)
    {
        this.factory = factory;
        ResultObject = null;
        IsReadyDisposed = false;
        IsError = false;
        IsCompleted = false;
        Progress = 0;
        this.mode = mode;
        Url = url;
    }

    /// <summary>Starts the loading routine once; its first step runs inside this call.</summary>
    public virtual void Load()
    {
        if (IsLoadStarted) return;
        IsLoadStarted = true;
        InitTiming = Now;
        LoadRoutine = LoaderRoutines.Start(CoLoad());
    }

    /// <summary>Brings an unfinished load to completion now; kinds that can load over frames override it.</summary>
    public virtual void StallUnitlAsyncFinish()
    {
    }

    /// <summary>A null callback is ignored; a complete loader calls it at once, otherwise it waits for completion.</summary>
    public void AddCallback(LoaderDelgate? callback)
    {
        if (callback is null) return;
        if (IsCompleted) Invoke(callback, ResultObject is not null);
        else finishedCallbacks.Add(callback);
    }

    /// <summary>
    /// One more reference. A lingering loader is taken back: its linger grows, and a complete one
    /// reports the result it has again, since a release before its load ended marked it failed.
    /// </summary>
    public void Active()
    {
        RefCount++;
        if (!factory.TakeBackFromLingering(this)) return;
        LingerTime = Math.Min(LingerTime + LoaderFactory.LingerAddCache, LoaderFactory.LingerMaxTime);
        IsReadyDisposed = false;
        if (IsCompleted) IsError = ResultObject is null;
    }

    /// <summary>One reference less; true when that was the last one and the loader now lingers.</summary>
    [LuaHide]
    public virtual bool DeActive()
    {
        if (RefCount <= 0)
        {
            EngineLog.Error($"Loader {Url} is released more often than it was taken; the release is ignored");
            return false;
        }
        RefCount--;
        if (RefCount > 0 || IsReadyDisposed) return false;
        IsReadyDisposed = true;
        finishedCallbacks.Clear();
        return true;
    }

    /// <summary>Disposes now, whatever the reference count; queued callbacks are dropped.</summary>
    public void ForceDispose() => ForceDispose(true, true);

    public void ForceDispose(bool checkRefCount, bool unloadAssets)
    {
        finishedCallbacks.Clear();
        _Dispose(unloadAssets);
    }

    /// <summary>
    /// Removes the loader from the factory's cache and releases what it loaded; a loader still
    /// loading releases it when its routine ends. A second call finds nothing to do.
    /// </summary>
    [LuaHide]
    public void _Dispose(bool unloadAssets)
    {
        if (IsDisposed) return;
        DisposeEvent?.Invoke();
        if (IsCompleted) DoDispose(unloadAssets);
        IsDisposed = true;
    }

    public override string ToString() => $"{GetType().Name}({Url}, refs {RefCount})";

    /// <summary>The loading routine; every kind ends it with <see cref="OnFinish"/>.</summary>
    protected virtual IEnumerator CoLoad()
    {
        yield break;
    }

    /// <summary>
    /// The bundle loader of the bundle that holds this loader's asset, referenced for this loader;
    /// null, with the load finished as failed, when resources do not come from bundles.
    /// </summary>
    protected AssetLoader? TakeBundleLoaderOfAsset()
    {
        var bundles = AssetBundleManager.Instance;
        if (ResConfig.isLoadFromBundle && bundles is not null)
            return factory.GetLoader<AssetLoader>(bundles.GetBundleFromAsset(Url), null, mode, canDispose: true);
        OnFinish(null);
        return null;
    }

    /// <summary>Completes the load, runs the queued callbacks and, for a loader disposed meanwhile, releases what it loaded.</summary>
    protected virtual void OnFinish(object? resultObj)
    {
        var wasReadyDisposed = IsReadyDisposed;
        IsCompleted = true;
        ResultObject = resultObj;
        FinishTiming = Now;
        Progress = 1;
        IsError = resultObj is null || wasReadyDisposed;
        var callbacks = finishedCallbacks;
        finishedCallbacks = [];
        foreach (var callback in callbacks) Invoke(callback, IsSuccess);
        if (resultObj is null) EngineLog.Error(string.Format(LoadFailedFormat, Url, mode, ""));
        callbacks.Clear();
        if (IsDisposed) DoDispose(true);
    }

    /// <summary>Releases what the kind loaded; the base only drops the result.</summary>
    protected virtual void DoDispose(bool unloadAssets) => ResultObject = null;

    /// <summary>A failing callback is logged and does not keep the others from running.</summary>
    private void Invoke(LoaderDelgate callback, bool isOk)
    {
        try
        {
            callback(isOk, this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
