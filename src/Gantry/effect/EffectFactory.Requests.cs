/*
 * Carries an effect request from a path to a pooled instance and back. Create gets the path's
 * EffectPoolState from EnsureState and registers the request under a new id; once the template and
 * any parts are loaded, OnPartsLoaded builds the pool and SpawnPending hands out controllers,
 * while a failed load completes the waiting requests with null. Releases by id or tag meet in
 * ReleaseWhere, and Forget disposes a whole path. _idToEffect and the states' request lists
 * describe the same requests and must change together. Callbacks may re-enter this code, so state
 * is updated before they run.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Resource.Loaders;

namespace Gantry.Effect;

// Requests, template loads and pools, and the releases by id, tag and batch.
public sealed partial class EffectFactory
{
    private const string TemplateExtension = ".prefab";

    /// <summary>
    /// Matches the tag given when the effect was created, so requests still waiting for their
    /// template are dropped too. Nothing happens when there is no factory.
    /// </summary>
    [LuaMember]
    public static void BatchProcessRelease(int logicGroup) => Instance?.ReleaseTagged(logicGroup, tryTurnOff: false);

    [LuaMember]
    public static void BatchProcessTurnOffAndRelease(int logicGroup) => Instance?.ReleaseTagged(logicGroup, tryTurnOff: true);

    /// <summary>
    /// Reaches only instances already spawned; a request still loading does not pick up the speed
    /// when it spawns later.
    /// </summary>
    [LuaMember]
    public static void BatchProcessScaleSpeed(int logicGroup, float speed) => Instance?.ForEachLive(logicGroup, controller => controller.SetSpeedScale(speed));

    /// <summary>
    /// A controller with noPause set ignores both directions, so effects in their turn-off fade
    /// keep running.
    /// </summary>
    [LuaMember]
    public static void BatchProcessPause(int logicGroup, bool pauseOn) => Instance?.ForEachLive(logicGroup, controller => PauseOrResume(controller, pauseOn));

    [LuaMember]
    public static void BatchPauseWithPlayMod(bool pauseOn, int logicGroup, int playMod) =>
        Instance?.ForEachLive(logicGroup, controller =>
        {
            if (controller.PlayMode == playMod) PauseOrResume(controller, pauseOn);
        });

    [LuaMember]
    public static void BatchProcessHide(int logicGroup, bool isHide) => Instance?.ForEachLive(logicGroup, controller => controller.SetHide(isHide));

    /// <summary>Returns every spawned instance to its pool as it is; the requests stay registered.</summary>
    [LuaMember]
    public static void DespawnAllEffect() => Instance?.SpawnPoolNow()?.DespawnAll();

    /// <summary>Disposes every unused pool whose path has no request and is not preloaded.</summary>
    [LuaMember]
    public static void CleanDespawnedEffect()
    {
        var factory = Instance;
        if (factory?.SpawnPoolNow() is not { } pool) return;
        foreach (var path in pool.GetUnusePrefabPool())
        {
            // The request count matters because a path can have a request waiting while its pool
            // has nothing spawned. The preload mark is not tested here; it reaches the pool
            // through SetPreload.
            if (factory._pathToPool.TryGetValue(path, out var state) && state.requests.Count == 0) factory.Forget(state);
        }
    }

    /// <summary>Disposes every pool and forgets every path and the ids of their requests.</summary>
    [LuaMember]
    public static void CleanAllEffect()
    {
        var factory = Instance;
        if (factory is null) return;
        // Forget removes entries from _pathToPool, so the loop walks a copy. Preloaded paths go as
        // well.
        foreach (var state in factory._pathToPool.Values.ToList()) factory.Forget(state);
        // Reads the field rather than SpawnPoolNow, which would add a new pool just to destroy it.
        // With the field cleared, the next SpawnPoolNow call adds a fresh pool while the pool root
        // is alive.
        if (factory.mSpawnPool is { } pool && EngineObject.IsAlive(pool))
        {
            pool.CleanAllPrefabPools();
            EngineObject.Destroy(pool);
        }
        factory.mSpawnPool = null;
    }

    [LuaMember]
    public static void CleanEffectPool(string? path)
    {
        // Unlike CleanDespawnedEffect, this checks neither live requests nor the preload mark.
        if (path is not null && Instance?._pathToPool.GetValueOrDefault(path) is { } state) Instance.Forget(state);
    }

    /// <summary>Starts loading each path and keeps its pool from being disposed as unused.</summary>
    [LuaMember]
    public static void Preload(string?[]? pathList)
    {
        foreach (var path in pathList ?? [])
        {
            // The mark can be set before the load ends: it waits in the state until CreatePool
            // passes it on. Empty and refused paths give null and are skipped.
            if (Factory.EnsureState(path, isAsync: true) is { } state) Factory.SetManualRelease(state, true);
        }
    }

    /// <summary>Clears the preload mark of each path (loading one that was unknown) and disposes unused pools.</summary>
    [LuaMember]
    public static void ReleasePreload(string?[]? pathList)
    {
        foreach (var path in pathList ?? [])
        {
            if (Factory.EnsureState(path, isAsync: true) is { } state) Factory.SetManualRelease(state, false);
            CleanDespawnedEffect();
        }
    }

    private static void PauseOrResume(EffectController controller, bool pauseOn)
    {
        if (pauseOn) controller.Pause();
        else controller.Resume();
    }

    private int Create(string? path, Action<EffectController?>? callback, int logicTag, bool isAsync)
    {
        // A refused path returns here without running the callback.
        if (EnsureState(path, isAsync) is not { } state) return NoEffect;
        // Ids come from a pre-increment, so the first request gets 1 and the 0 used for a missing
        // controller matches nothing.
        var request = new EffectRequest(++globalId, state.path, logicTag, callback);
        state.requests.Add(request);
        _idToEffect[request.handlerID] = request;
        // With the pool ready, the callback runs before the id is returned, even for an
        // asynchronous create. A synchronous load ends inside EnsureState, before this request was
        // listed, so it has to be spawned or failed here.
        if (state.poolReady) SpawnPending(state);
        else if (state.failed) FailPending(state);
        return request.handlerID;
    }

    /// <summary>The state of the path, made and loading when new; a failed one loads again. Null for an empty or unsafe path.</summary>
    private EffectPoolState? EnsureState(string? path, bool isAsync)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (ResPath.RefusalReason(path) is { } reason)
        {
            EngineLog.Warning($"EffectFactory: the effect path \"{path}\" is refused: {reason}");
            return null;
        }
        Init();
        // A failed state is replaced rather than reused, so the new load starts with clear flags
        // and an empty request list.
        if (!_pathToPool.TryGetValue(path, out var state) || state.failed)
        {
            state = new EffectPoolState(path, isAsync, ResourceExists(EffectComposer.ContainerPath(path)));
            _pathToPool[path] = state;
            StartLoad(state);
        }
        // Also covers a synchronous call for a path that an earlier asynchronous call is still
        // loading.
        if (!isAsync && !state.poolReady)
        {
            state.loader?.StallUnitlAsyncFinish();
            // A synchronous caller gets its instance now, so parts still loading finish now too.
            state.container?.GetComponent<EffectComposer>()?.FinishLoadingNow();
        }
        return state;
    }

    private static bool ResourceExists(string path)
    {
        var lower = path.ToLowerInvariant();
        if (AssetBundleManager.Instance?._bundlePackInfo?.ContainsKey(lower) == true) return true;
        return ResProviderManager.Instance?.ContainsFile(lower + ResConfig.AssetBundleExt) == true;
    }

    private void StartLoad(EffectPoolState state)
    {
        var mode = state.isAsync ? LoaderMode.Async : LoaderMode.Sync;
        var loader = LoaderFactory.LoadFile(state.LoadPath, mode, (ok, loaded) => OnTemplateLoaded(state, ok, loaded));
        // A synchronous load has completed (and a failed one was let go) before LoadFile returns.
        if (loader is null) OnTemplateFailed(state, null);
        else if (!state.failed) state.loader = loader;
    }

    private void OnTemplateLoaded(EffectPoolState state, bool ok, BaseLoader? loader)
    {
        // Forget cannot release a loader that is still running, so that falls to this late
        // completion.
        if (state.forgotten)
        {
            LoaderFactory.ReleaseLoader(loader);
            return;
        }
        if (!ok || loader is not FileLoader file || !file.IsSuccess || file.GetClone(effectObjectRoot?.Transform) is not { } container)
        {
            OnTemplateFailed(state, loader);
            return;
        }
        state.container = container;
        onEffectLoaded?.Invoke(file);
        if (!state._hasPart)
        {
            OnPartsLoaded(state, container);
            return;
        }
        var composer = container.GetOrAddComponent<EffectComposer>();
        container.SetActive(false);
        composer.StartLoadPart(state.path, loaded => OnPartsLoaded(state, loaded), state.isAsync ? LoaderMode.Async : LoaderMode.Sync);
    }

    /// <summary>A template that did not load completes its queued requests with no controller and lets a later request load again.</summary>
    private void OnTemplateFailed(EffectPoolState state, BaseLoader? loader)
    {
        // Set before the callbacks run, so one that asks for the same path again gets a new state
        // and a new load.
        state.failed = true;
        state.loader = null;
        LoaderFactory.ReleaseLoader(loader, gcNow: true);
        FailPending(state);
    }

    private void FailPending(EffectPoolState state)
    {
        foreach (var request in state.requests.ToArray())
        {
            // Removed before completion, so the callback already finds the id unknown.
            Remove(state, request);
            request.Complete(null);
        }
    }

    private void OnPartsLoaded(EffectPoolState state, SceneObject container)
    {
        if (state.forgotten || !EngineObject.IsAlive(container)) return;
        CreatePool(state, container);
        // Set before spawning, so a callback that creates the same path is served at once instead
        // of waiting for a load that is over.
        state.poolReady = true;
        SpawnPending(state);
    }

    private void CreatePool(EffectPoolState state, SceneObject container)
    {
        // Spawn treats an instance without a controller as a failure, so the template must carry
        // one before it is pooled.
        container.GetOrAddComponent<EffectController>();
        container.Name = state.path;
        var pool = new PrefabPool(container.Transform, state.path)
        {
            cullDespawned = settings.DefaultCullDespawned,
            cullAbove = settings.DefaultCullAbove,
            cullDelay = settings.DefaultCullDelay,
            cullMaxPerPass = settings.DefaultCullMaxPerPass,
            lifeTime = settings.DefaultLifeTime,
            lifeIncrease = settings.LifeIncrease,
            maxLifeTime = settings.MaxLifeTime,
        };
        pool.SetPreload(state.poolManualRelease);
        SpawnPoolNow()!.CreatePrefabPool(pool);
        container.SetActive(false);
        // Only sets a flag for CleanAtFrameEnd: with the default limit of 30, the 31st pool sets
        // it. Cleaning right here could dispose this new pool, since a synchronous create
        // registers its request only afterwards.
        if (SpawnPoolNow()!.PrefabPoolsCount > settings.PrefabPoolCleanCount) cleanUnusePoolThisFrame = true;
    }

    /// <summary>Spawns every queued request of the path, the last created first; a callback may release or create effects meanwhile.</summary>
    private void SpawnPending(EffectPoolState state)
    {
        for (var i = state.requests.Count - 1; i >= 0; i--)
        {
            // A callback may remove several requests. If the one at index 4 of 5 leaves only 2 in
            // the list, indexes 3 and 2 are skipped and the loop goes on at 1.
            if (i >= state.requests.Count) continue;
            var request = state.requests[i];
            // Spawned requests stay listed until released, so later passes must step over them.
            if (!request.spawned) Spawn(state, request);
        }
    }

    private void Spawn(EffectPoolState state, EffectRequest request)
    {
        var instance = SpawnPoolNow()?.Spawn(state.path);
        var controller = instance?.SceneObject.GetComponent<EffectController>();
        if (controller is null)
        {
            Remove(state, request);
            request.Complete(null);
            return;
        }
        // The id is set before Complete, so the callback can already release the effect through
        // its controller.
        controller.Eid = request.handlerID;
        if (request.logicTag != -1) controller.LogicTag = request.logicTag;
        request.Complete(controller);
    }

    private void Release(int handlerId, bool tryTurnOff)
    {
        // An id that was released or forgotten is not found, which makes a repeated release
        // harmless.
        if (!_idToEffect.TryGetValue(handlerId, out var request) || !_pathToPool.TryGetValue(request.path, out var state) || state.forgotten) return;
        ReleaseWhere(state, candidate => candidate.handlerID == handlerId, tryTurnOff);
    }

    private void ReleaseTagged(int logicTag, bool tryTurnOff)
    {
        // Compares the tag stored in the request, not the controller's LogicTag. SetLogicTag
        // therefore does not move an effect to another batch, and a fading effect, whose LogicTag
        // is already -1, is still matched.
        foreach (var state in _pathToPool.Values.ToList()) ReleaseWhere(state, request => request.logicTag == logicTag, tryTurnOff);
    }

    private void ReleaseWhere(EffectPoolState state, Func<EffectRequest, bool> matches, bool tryTurnOff)
    {
        for (var i = state.requests.Count - 1; i >= 0; i--)
        {
            if (i >= state.requests.Count) continue;
            var request = state.requests[i];
            if (!matches(request)) continue;
            if (request.controller is { } controller && EngineObject.IsAlive(controller))
            {
                if (tryTurnOff && controller.DelayTurnOff > 0)
                {
                    // The fade ends with the controller releasing itself by id.
                    controller.TurnOffAndDespawn(false);
                    // The request stays registered during the fade, because the controller's own
                    // release at the end looks it up by id and then takes the branch below.
                    continue;
                }
                Remove(state, request);
                controller.LogicTag = -1;
                // FactoryRelease resets the instance but does not return it, so Despawn must
                // follow.
                controller.FactoryRelease();
                SpawnPoolNow()?.Despawn(controller.Transform);
            }
            else
            {
                // Not spawned yet, or its controller was destroyed: there is no instance to
                // return, and the request's callback is not run.
                Remove(state, request);
            }
        }
    }

    private void ForEachLive(int logicTag, Action<EffectController> action)
    {
        foreach (var state in _pathToPool.Values.ToList())
        {
            for (var i = state.requests.Count - 1; i >= 0; i--)
            {
                // The action may release effects, so the index is checked again as in
                // SpawnPending.
                if (i >= state.requests.Count) continue;
                var request = state.requests[i];
                if (request.logicTag == logicTag && request.controller is { } controller && EngineObject.IsAlive(controller)) action(controller);
            }
        }
    }

    private void Remove(EffectPoolState state, EffectRequest request)
    {
        state.requests.Remove(request);
        _idToEffect.Remove(request.handlerID);
    }

    /// <summary>Disposes the path's pool and loader and forgets the path with the ids of its requests; a load still running is released when it completes.</summary>
    private void Forget(EffectPoolState state)
    {
        _pathToPool.Remove(state.path);
        state.forgotten = true;
        // The ids go before the pool is destroyed: a controller destroyed in mid-fade releases
        // itself by id and must find nothing. Callbacks of waiting requests are not run.
        foreach (var request in state.requests) _idToEffect.Remove(request.handlerID);
        state.requests.Clear();
        if (state.poolReady)
        {
            SpawnPoolNow()?.DestroyPrefabPool(state.path);
            LoaderFactory.ReleaseLoader(state.loader);
            state.loader = null;
        }
        else if (state.loader is { IsCompleted: true } completed)
        {
            // Parts still loading: the container goes with the path.
            if (state.container is { } container && EngineObject.IsAlive(container)) EngineObject.Destroy(container);
            LoaderFactory.ReleaseLoader(completed);
            state.loader = null;
        }
    }

    private void SetManualRelease(EffectPoolState state, bool manual)
    {
        state.poolManualRelease = manual;
        // Before the pool exists, only the state holds the mark.
        if (state.poolReady && SpawnPoolNow()?.PrefabPools.GetValueOrDefault(state.path) is { } pool) pool.SetPreload(manual);
    }
}
