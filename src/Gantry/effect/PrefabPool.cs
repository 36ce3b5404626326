using System.Collections;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// The instances of one template in a <see cref="SpawnPool"/>: spawned ones and despawned
/// (inactive, kept for reuse) ones, both oldest first. It clones the template when no despawned
/// instance is left, culls surplus despawned instances a few at a time, and when disposed destroys
/// every instance and the template object itself.
/// </summary>
[LuaExport]
public sealed class PrefabPool
{
    public const string DeletedInstanceError = "Make sure you didn't delete a despawned instance directly.";

    public PrefabPool(Transform prefab, string prefabKey = "")
    {
        this.prefab = prefab;
        prefabGO = prefab.SceneObject;
        this.prefabKey = prefabKey;
    }

    public Transform? prefab;
    public SceneObject? prefabGO;
    public int preloadAmount = 1;
    public bool preloadTime;
    public int preloadFrames = 2;
    public float preloadDelay;
    public bool limitInstances;
    public int limitAmount = 100;
    public bool limitFIFO;
    public bool cullDespawned;
    public int cullAbove = 50;
    public int cullDelay = 60;
    public int cullMaxPerPass = 5;
    public bool _logMessages;
    public bool forceLoggingSilent;
    public SpawnPool? spawnPool;
    public string prefabKey;
    public bool _manualRelease;
    public int _lastUseTime;
    public int lifeTime;
    public int lifeIncrease;
    public int maxLifeTime;
    public bool cullingActive;
    public bool _preloaded;

    internal readonly List<Transform> _spawned = [];
    internal readonly List<Transform> _despawned = [];

    public int totalCount => _spawned.Count + _despawned.Count;

    /// <summary>A copy of the spawned instances, oldest first.</summary>
    public List<Transform> spawned => [.. _spawned];

    /// <summary>A copy of the despawned instances, oldest first.</summary>
    public List<Transform> despawned => [.. _despawned];

    /// <summary>Not kept for manual release and no instance spawned.</summary>
    public bool isUnusePool => !_manualRelease && _spawned.Count == 0;

    public void SetPreload(bool manualRelease)
    {
        StampUse();
        _manualRelease = manualRelease;
    }

    /// <summary>The template (when alive), then the spawned instances, then the despawned ones.</summary>
    public List<Transform> GetAllTransform()
    {
        var all = new List<Transform>(totalCount + 1);
        if (prefab is { } template && EngineObject.IsAlive(template)) all.Add(template);
        all.AddRange(_spawned);
        all.AddRange(_despawned);
        return all;
    }

    /// <summary>
    /// An instance placed at <paramref name="position"/> and <paramref name="rotation"/>, active:
    /// the oldest despawned one, or a new clone; null when the instance limit allows no more.
    /// </summary>
    internal Transform? SpawnInstance(Vector3 position, Quaternion rotation)
    {
        if (limitInstances && limitFIFO && _spawned.Count >= limitAmount && _spawned.Count > 0) spawnPool?.Despawn(_spawned[0]);
        var instance = TakeDespawned();
        if (instance is null)
        {
            instance = SpawnNew(position, rotation);
            if (instance is null) return null;
        }
        else
        {
            _spawned.Add(instance);
            instance.SetParent(null);
            instance.SetPositionAndRotation(position, rotation);
        }
        instance.SceneObject.SetActive(true);
        StampUse();
        lifeTime = Math.Min(lifeTime + lifeIncrease, maxLifeTime);
        return instance;
    }

    /// <summary>Moves an instance from spawned to despawned and hides it; false when it was not spawned here.</summary>
    internal bool DespawnInstance(Transform instance)
    {
        if (!_spawned.Remove(instance)) return false;
        _despawned.Add(instance);
        if (EngineObject.IsAlive(instance)) instance.SceneObject.SetActive(false);
        if (cullDespawned && !cullingActive && totalCount > cullAbove && spawnPool is { } owner)
        {
            cullingActive = true;
            owner.StartRoutine(CullDespawned());
        }
        return true;
    }

    internal bool Holds(Transform instance) => _spawned.Contains(instance);

    /// <summary>Makes instances until the pool holds <see cref="preloadAmount"/>, each despawned at once; spread over frames with <see cref="preloadTime"/>.</summary>
    internal void Preload()
    {
        if (_preloaded) return;
        _preloaded = true;
        if (!preloadTime)
        {
            while (totalCount < preloadAmount && PreloadOne()) { }
            return;
        }
        spawnPool?.StartRoutine(PreloadOverFrames());
    }

    internal void Dispose()
    {
        foreach (var instance in _despawned) Destroy(instance);
        foreach (var instance in _spawned) Destroy(instance);
        if (prefabGO is { } template) EngineObject.Destroy(template);
        spawnPool = null;
        prefab = null;
        prefabGO = null;
        _despawned.Clear();
        _spawned.Clear();
    }

    private static void Destroy(Transform instance)
    {
        if (EngineObject.IsAlive(instance)) EngineObject.Destroy(instance.SceneObject);
    }

    private void StampUse() => _lastUseTime = (int)(FrameLoop.Current?.Time.Elapsed ?? 0);

    /// <summary>The oldest despawned instance, moved out of the list; one destroyed from outside is dropped with the error line and the next taken.</summary>
    private Transform? TakeDespawned()
    {
        while (_despawned.Count > 0)
        {
            var instance = _despawned[0];
            _despawned.RemoveAt(0);
            if (EngineObject.IsAlive(instance)) return instance;
            EngineLog.Error(DeletedInstanceError);
        }
        return null;
    }

    private Transform? SpawnNew(Vector3 position, Quaternion rotation)
    {
        if (limitInstances && totalCount >= limitAmount) return null;
        if (prefabGO is not { } template || !EngineObject.IsAlive(template) || spawnPool is not { } owner) return null;
        var group = owner.Transform;
        if (position == Vector3.Zero) position = group.Position;
        if (rotation == Quaternion.Identity) rotation = group.Rotation;
        var clone = Instantiator.Instantiate(template, active: false);
        clone.Transform.SetPositionAndRotation(position, rotation);
        clone.Name += (totalCount + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        clone.Transform.SetParent(group, keepWorldPose: true);
        _spawned.Add(clone.Transform);
        return clone.Transform;
    }

    private bool PreloadOne()
    {
        if (SpawnNew(Vector3.Zero, Quaternion.Identity) is not { } instance) return false;
        DespawnInstance(instance);
        instance.SetParent(spawnPool?.Transform, keepWorldPose: false);
        return true;
    }

    private IEnumerator PreloadOverFrames()
    {
        if (preloadDelay > 0) yield return new WaitSeconds(preloadDelay);
        var perFrame = Math.Max(1, (int)Math.Ceiling(preloadAmount / (float)Math.Max(1, preloadFrames)));
        while (totalCount < preloadAmount)
        {
            for (var i = 0; i < perFrame && totalCount < preloadAmount; i++)
            {
                if (!PreloadOne()) yield break;
            }
            yield return null;
        }
    }

    /// <summary>Destroys surplus despawned instances, oldest first, at most <see cref="cullMaxPerPass"/> every <see cref="cullDelay"/> seconds.</summary>
    private IEnumerator CullDespawned()
    {
        yield return new WaitSeconds(cullDelay);
        while (totalCount > cullAbove)
        {
            for (var culled = 0; culled < cullMaxPerPass && totalCount > cullAbove && _despawned.Count > 0; culled++)
            {
                var oldest = _despawned[0];
                _despawned.RemoveAt(0);
                Destroy(oldest);
            }
            yield return new WaitSeconds(cullDelay);
        }
        cullingActive = false;
    }
}
