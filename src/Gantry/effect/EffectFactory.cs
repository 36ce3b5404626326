using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Quality;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Effect;

/// <summary>
/// Turns effect template paths into playing instances. It loads each template once, clones it once
/// into the pool template under "EffectObjectRoot", pools the instances in the <see cref="SpawnPool"/>
/// on "EffectPoolRoot", hands out a handler id at once (from 1, never reused; -1 is no effect) and
/// the instance's <see cref="EffectController"/> when it spawns, and takes instances back by id, by
/// the caller's logic tag or all at once. It keeps the effect level (0 to 3) that picks which
/// quality parts load, and drops unused pools at the end of a frame once there are too many.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed partial class EffectFactory : DestroyableSingleton<EffectFactory>
{
    public const int MAX_EFFECT_LEVEL = 3;
    public const int NoEffect = -1;
    public const string PoolRootName = "EffectPoolRoot";
    public const string ObjectRootName = "EffectObjectRoot";

    private readonly Dictionary<int, EffectRequest> _idToEffect = [];
    private readonly Dictionary<string, EffectPoolState> _pathToPool = new(StringComparer.Ordinal);
    private SceneObject? effectPoolRoot;
    private SceneObject? effectObjectRoot;
    private SpawnPool? mSpawnPool;
    private bool _inited;
    private int globalId;
    private int m_EffectLv = MAX_EFFECT_LEVEL;
    private Routine? cleanCoroutine;
    private bool cleanUnusePoolThisFrame;
    private Action<BaseLoader>? onEffectLoaded;
    private readonly PoolSettings settings = new();

    private static EffectFactory Factory => Required;

    [LuaMember] public static SceneObject? EffectPoolRoot { get => Factory.effectPoolRoot; set => Factory.effectPoolRoot = value; }
    [LuaMember] public static SceneObject? EffectObjectRoot { get => Factory.effectObjectRoot; set => Factory.effectObjectRoot = value; }
    [LuaMember] public static bool DefaultCullDespawned { get => Factory.settings.DefaultCullDespawned; set => Factory.settings.DefaultCullDespawned = value; }
    [LuaMember] public static int DefaultCullAbove { get => Factory.settings.DefaultCullAbove; set => Factory.settings.DefaultCullAbove = value; }
    [LuaMember] public static int DefaultCullDelay { get => Factory.settings.DefaultCullDelay; set => Factory.settings.DefaultCullDelay = value; }
    [LuaMember] public static int DefaultCullMaxPerPass { get => Factory.settings.DefaultCullMaxPerPass; set => Factory.settings.DefaultCullMaxPerPass = value; }
    [LuaMember] public static int PrefabPoolCleanCount { get => Factory.settings.PrefabPoolCleanCount; set => Factory.settings.PrefabPoolCleanCount = value; }
    [LuaMember] public static int LifeIncrease { get => Factory.settings.LifeIncrease; set => Factory.settings.LifeIncrease = value; }
    [LuaMember] public static int DefaultLifeTime { get => Factory.settings.DefaultLifeTime; set => Factory.settings.DefaultLifeTime = value; }
    [LuaMember] public static int MaxLifeTime { get => Factory.settings.MaxLifeTime; set => Factory.settings.MaxLifeTime = value; }

    /// <summary>Raised with the loader of each template just loaded and cloned.</summary>
    [LuaMember]
    public static event Action<BaseLoader>? OnEffectLoaded
    {
        add => Factory.onEffectLoaded += value;
        remove => Factory.onEffectLoaded -= value;
    }

    /// <summary>The pool of every instance; added to "EffectPoolRoot" when missing; null before <see cref="Init"/>.</summary>
    [LuaMember]
    public static SpawnPool? EffectSpawnPool => Factory.SpawnPoolNow();

    [LuaMember]
    public static int GetEffectLevel() => Instance?.m_EffectLv ?? MAX_EFFECT_LEVEL;

    /// <summary>Builds the roots and the pool once; every create and preload runs it.</summary>
    [LuaMember]
    public static void Init()
    {
        var factory = Factory;
        if (factory._inited) return;
        factory._inited = true;
        var root = RootNodeManager.Instance?.GetNode(NodeType.Effect);
        factory.m_EffectLv = MAX_EFFECT_LEVEL;
        factory.effectPoolRoot = new SceneObject(PoolRootName);
        factory.effectPoolRoot.Transform.SetParent(root, keepWorldPose: false);
        factory.effectObjectRoot = new SceneObject(ObjectRootName);
        factory.effectObjectRoot.Transform.SetParent(root, keepWorldPose: false);
        factory.SpawnPoolNow();
        GameQualitySettings.GameQualityChanged += factory.OnGameQualityChanged;
    }

    /// <summary>Creates an effect now: its controller, or null for an empty or unsafe path or when it could not be spawned before returning.</summary>
    [LuaMember]
    public static EffectController? CreateEffectSync(string? path, int logicTag = -1)
    {
        EffectController? spawned = null;
        Factory.Create(path, controller => spawned = controller, logicTag, isAsync: false);
        return spawned;
    }

    /// <summary>Queues an effect: its handler id at once (-1 for an empty or unsafe path); the callback runs when it spawns, with null when its template failed.</summary>
    [LuaMember]
    public static int CreateEffectAsync(string? path, Action<EffectController?>? loadedCallback, int logicTag = -1) =>
        Factory.Create(path, loadedCallback, logicTag, isAsync: true);

    [LuaMember]
    public static void ReleaseEffect(int handlerId) => Instance?.Release(handlerId, tryTurnOff: false);

    /// <summary>Releases by the controller's id; a missing controller counts as id 0.</summary>
    [LuaMember]
    public static void ReleaseEffect(EffectController? controller) => ReleaseEffect(controller is not null && EngineObject.IsAlive(controller) ? controller.Eid : 0);

    /// <summary>Fades first when the effect has a delayed turn-off, else releases at once.</summary>
    [LuaMember]
    public static void TurnOffAndReleaseEffect(int handlerId)
    {
        if (GetEffectController(handlerId) is { DelayTurnOff: > 0 } controller) controller.TurnOffAndDespawn(false);
        else ReleaseEffect(handlerId);
    }

    [LuaMember]
    public static EffectController? GetEffectController(int handlerId) =>
        Instance?._idToEffect.GetValueOrDefault(handlerId)?.controller is { } controller && EngineObject.IsAlive(controller) ? controller : null;

    [LuaMember]
    public static void SetEffectLevel(int targetLv)
    {
        var factory = Factory;
        if (targetLv < 0) return;
        var level = Math.Min(targetLv, MAX_EFFECT_LEVEL);
        if (level == factory.m_EffectLv) return;
        var old = factory.m_EffectLv;
        factory.m_EffectLv = level;
        foreach (var composer in factory.PooledComponents<EffectComposer>()) composer.OnEffectLevelChanged(level, old);
    }

    [LuaMember]
    public static void ChangePrefabPoolCleanCount(int cleanCount) => PrefabPoolCleanCount = cleanCount;

    [LuaMember]
    public static void ChangePrefabPoolSettings(PrefabPool? pool, bool cullDespawned, int cullAbove, int cullDelay, int cullMaxPerpass)
    {
        if (pool is null) return;
        (pool.cullDespawned, pool.cullAbove, pool.cullDelay, pool.cullMaxPerPass) = (cullDespawned, cullAbove, cullDelay, cullMaxPerpass);
    }

    [LuaHide]
    public override void Destroy()
    {
        CleanAllEffect();
        if (effectPoolRoot is not null) EngineObject.Destroy(effectPoolRoot);
        if (effectObjectRoot is not null) EngineObject.Destroy(effectObjectRoot);
        effectPoolRoot = null;
        effectObjectRoot = null;
        cleanCoroutine?.Stop();
        cleanCoroutine = null;
        GameQualitySettings.GameQualityChanged -= OnGameQualityChanged;
        _inited = false;
    }

    private SpawnPool? SpawnPoolNow()
    {
        if (mSpawnPool is not null && EngineObject.IsAlive(mSpawnPool)) return mSpawnPool;
        mSpawnPool = null;
        if (effectPoolRoot is null || !EngineObject.IsAlive(effectPoolRoot)) return null;
        mSpawnPool = effectPoolRoot.AddComponent<SpawnPool>();
        mSpawnPool.LogMessages = false;
        if (cleanCoroutine is null && CoreRunner.GetRunner() is { } runner) cleanCoroutine = runner.StartRoutine(CleanAtFrameEnd());
        return mSpawnPool;
    }

    private IEnumerator CleanAtFrameEnd()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!cleanUnusePoolThisFrame) continue;
            cleanUnusePoolThisFrame = false;
            CleanDespawnedEffect();
        }
    }

    private void OnGameQualityChanged(int newLevel, int oldLevel)
    {
        foreach (var controller in PooledComponents<EffectController>()) controller.QualityLevel = newLevel;
        foreach (var composer in PooledComponents<EffectComposer>()) composer.OnGameQualityChanged(newLevel, oldLevel);
    }

    /// <summary>The components of that kind on every pool's template, spawned and despawned instances.</summary>
    private List<T> PooledComponents<T>() where T : class
    {
        var found = new List<T>();
        if (mSpawnPool is null || !EngineObject.IsAlive(mSpawnPool)) return found;
        foreach (var pool in mSpawnPool.PrefabPools.Values)
        {
            foreach (var node in pool.GetAllTransform())
            {
                if (EngineObject.IsAlive(node) && node.SceneObject.GetComponent<T>() is { } component) found.Add(component);
            }
        }
        return found;
    }

    /// <summary>The pool settings copied into every new pool; a change applies to pools made afterwards.</summary>
    private sealed class PoolSettings
    {
        public bool DefaultCullDespawned = true;
        public int DefaultCullAbove = 10;
        public int DefaultCullDelay = 5;
        public int DefaultCullMaxPerPass = 20;
        public int PrefabPoolCleanCount = 30;
        public int LifeIncrease = 5;
        public int DefaultLifeTime = 10;
        public int MaxLifeTime = 60;
    }
}
