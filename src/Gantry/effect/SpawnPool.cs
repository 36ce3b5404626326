using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// Pools effect instances per template: one <see cref="PrefabPool"/> per registered template.
/// Spawning takes the oldest inactive instance of the template or clones a new one; despawning
/// hides the instance under the pool object for the next spawn. The pools' timed work (culling,
/// spread preloads) runs as routines on this component and ends with it.
/// </summary>
[LuaExport]
public sealed class SpawnPool : Behaviour
{
    public string PoolName = "";
    public bool MatchPoolScale;
    public bool MatchPoolLayer;
    public bool DontReparent;
    public bool LogMessages;
    public Transform? Group;
    public Dictionary<string, Transform> Prefabs = new(StringComparer.Ordinal);

    private readonly List<PrefabPool> _prefabPools = [];
    private readonly List<Transform> _spawned = [];

    /// <summary>A new map from template name to pool, built on each call (a later pool of the same name wins).</summary>
    public Dictionary<string, PrefabPool> PrefabPools
    {
        get
        {
            var pools = new Dictionary<string, PrefabPool>(StringComparer.Ordinal);
            foreach (var pool in _prefabPools)
            {
                if (pool.prefabGO is { } template) pools[template.Name] = pool;
            }
            return pools;
        }
    }

    public int PrefabPoolsCount => _prefabPools.Count;

    /// <summary>The instances spawned now, of every pool, oldest first.</summary>
    public IReadOnlyList<Transform> Spawned => [.. _spawned];

    /// <summary>Registers a pool and preloads it; a template already pooled here is refused.</summary>
    public void CreatePrefabPool(PrefabPool prefabPool)
    {
        ArgumentNullException.ThrowIfNull(prefabPool);
        var template = prefabPool.prefab ?? throw new ArgumentException("A pool needs a template.", nameof(prefabPool));
        if (_prefabPools.Any(pool => pool.prefab == template))
            throw new InvalidOperationException($"Prefab '{template.Name}' is already in  SpawnPool '{PoolName}'. Prefabs can be in more than 1 SpawnPool but cannot be in the same SpawnPool twice.");
        prefabPool.spawnPool = this;
        _prefabPools.Add(prefabPool);
        Prefabs[template.Name] = template;
        prefabPool.Preload();
    }

    /// <summary>Spawns an instance of the template registered under <paramref name="prefabName"/> at the pool's place; null when its pool allows no more.</summary>
    public Transform? Spawn(string prefabName)
    {
        if (!Prefabs.TryGetValue(prefabName, out var template))
            throw new ArgumentException($"SpawnPool '{PoolName}' has no template named '{prefabName}'.", nameof(prefabName));
        var pool = _prefabPools.FirstOrDefault(candidate => candidate.prefab == template);
        if (pool is null)
        {
            pool = new PrefabPool(template);
            CreatePrefabPool(pool);
        }
        if (pool.SpawnInstance(Vector3.Zero, Quaternion.Identity) is not { } instance) return null;
        if (!DontReparent && instance.Parent != Transform) instance.SetParent(Transform, keepWorldPose: true);
        _spawned.Add(instance);
        return instance;
    }

    /// <summary>Gives an instance back: hidden, under the pool object, kept for the next spawn. Anything not spawned here is ignored.</summary>
    public void Despawn(Transform? instance)
    {
        if (instance is null || !_spawned.Contains(instance)) return;
        _prefabPools.FirstOrDefault(pool => pool.Holds(instance))?.DespawnInstance(instance);
        _spawned.Remove(instance);
        if (EngineObject.IsAlive(instance)) instance.SetParent(Transform, keepWorldPose: false);
    }

    public void DespawnAll()
    {
        foreach (var instance in Spawned) Despawn(instance);
    }

    /// <summary>From the last registered pool to the first, the key (or template name) of each nobody uses.</summary>
    public List<string> GetUnusePrefabPool()
    {
        var unused = new List<string>();
        for (var i = _prefabPools.Count - 1; i >= 0; i--)
        {
            var pool = _prefabPools[i];
            if (pool.isUnusePool) unused.Add(pool.prefabKey.Length > 0 ? pool.prefabKey : pool.prefabGO?.Name ?? "");
        }
        return unused;
    }

    /// <summary>Disposes the first pool whose template has that name, when one is registered.</summary>
    public void DestroyPrefabPool(string prefabName)
    {
        if (!Prefabs.ContainsKey(prefabName)) return;
        if (_prefabPools.FirstOrDefault(pool => pool.prefabGO?.Name == prefabName) is { } found) DestroyPrefabPool(found);
    }

    public void DestroyPrefabPool(PrefabPool pool)
    {
        if (pool.prefabGO is { } template) Prefabs.Remove(template.Name);
        _prefabPools.Remove(pool);
        Forget(pool);
        pool.Dispose();
    }

    public void CleanAllPrefabPools()
    {
        StopAllRoutines();
        _spawned.Clear();
        foreach (var pool in _prefabPools) pool.Dispose();
        _prefabPools.Clear();
        Prefabs.Clear();
    }

    protected override void Start()
    {
        if (PoolName.Length == 0) PoolName = Name.Replace("Pool", "", StringComparison.Ordinal).Replace("(Clone)", "", StringComparison.Ordinal);
        Group = Transform;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        _spawned.Clear();
        foreach (var pool in _prefabPools) pool.Dispose();
    }

    private void Forget(PrefabPool pool)
    {
        foreach (var instance in pool.spawned) _spawned.Remove(instance);
    }
}
