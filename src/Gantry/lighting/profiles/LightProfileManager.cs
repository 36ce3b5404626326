using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Runtime;

namespace Gantry.Lighting.Profiles;

/// <summary>
/// Keeps the light profiles in force (global ones and each scene's), and after the frame's updates
/// and animation of a frame in which they changed merges them, the highest priority first per
/// record kind and per light path, and applies each winning record that is not already in effect.
/// Equal priorities keep their order: global profiles first, then the active scene's, each in the
/// order they came into force. Every blend has an owner; a new blend of an owner completes the
/// running one first.
/// </summary>
public sealed class LightProfileManager : MonoSingleton<LightProfileManager>
{
    private readonly Dictionary<GameScene, List<LightProfile>> _sceneProfiles = [];
    private readonly List<LightProfile> _globalProfiles = [];
    private readonly Dictionary<object, Tween> _runningTweens = new(ReferenceEqualityComparer.Instance);
    private readonly List<LightProfile> _workingProfiles = [];
    private readonly List<SerializedLightDataBase> _mergedData = [];
    private readonly List<SerializedLightData> _mergedLights = [];
    private readonly HashSet<Type> _mergedKinds = [];
    private readonly HashSet<string> _mergedPaths = new(StringComparer.Ordinal);
    private readonly List<string> _keysToRemove = [];
    private SceneWorld? _world;
    private bool _isDirty;

    /// <summary>Record kind -> the non-light record last applied for it.</summary>
    public Dictionary<Type, SerializedLightDataBase> inEffectData { get; } = [];

    /// <summary>Light path -> the light record last applied for it.</summary>
    public Dictionary<string, SerializedLightData> inEffectLights { get; } = new(StringComparer.Ordinal);

    /// <summary>Puts a profile in force for <paramref name="scene"/> (the active scene when null), or in every scene when it is global, or takes it out.</summary>
    public void SetProfileActive(LightProfile profile, bool active, GameScene? scene = null)
    {
        var list = profile.globalMode ? _globalProfiles : ListOf(scene ?? SceneObject.World.ActiveScene);
        if (active)
        {
            if (!list.Contains(profile)) list.Add(profile);
        }
        else
        {
            ForgetInEffect(profile);
            list.Remove(profile);
        }
        _isDirty = true;
    }

    /// <summary>Makes <paramref name="tween"/> the owner's one blend: a running one is completed first, and the new one lets the owner go when it ends.</summary>
    public void SetTweenerOwner(Tween tween, object owner)
    {
        if (_runningTweens.Remove(owner, out var running)) running.Complete();
        tween.WithKill(() =>
        {
            if (_runningTweens.TryGetValue(owner, out var current) && current == tween) _runningTweens.Remove(owner);
        });
        _runningTweens[owner] = tween;
    }

    public void ClearTweenOwner(object owner) => _runningTweens.Remove(owner);

    /// <summary>Forgets the environment in effect, so the next pass applies it to the scene again.</summary>
    public void ClearInEffectEnv() => inEffectData.Remove(typeof(SerializedEnvironmentData));

    protected override void Awake()
    {
        _world = SceneObject.World;
        _world.ActiveSceneChanged += OnActiveSceneChanged;
        _world.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_world is null) return;
        _world.ActiveSceneChanged -= OnActiveSceneChanged;
        _world.SceneUnloaded -= OnSceneUnloaded;
    }

    protected override void LateUpdate()
    {
        if (_isDirty)
        {
            _isDirty = false;
            ApplyPass();
        }
        (inEffectData.GetValueOrDefault(typeof(SerializedShadowData)) as SerializedShadowData)?.UpdateCullingSphere();
    }

    private List<LightProfile> ListOf(GameScene scene)
    {
        if (!_sceneProfiles.TryGetValue(scene, out var list)) _sceneProfiles[scene] = list = [];
        return list;
    }

    private void OnActiveSceneChanged(GameScene previous, GameScene current)
    {
        ClearInEffectEnv();
        _isDirty = true;
    }

    // The scene's switchers took their profiles out as they went; the empty list goes with the scene.
    private void OnSceneUnloaded(GameScene scene) => _sceneProfiles.Remove(scene);

    private void ForgetInEffect(LightProfile profile)
    {
        foreach (var entry in profile.GetAllEntries())
        {
            if (entry is SerializedLightData light)
            {
                foreach (var (path, applied) in inEffectLights)
                {
                    if (applied == light) _keysToRemove.Add(path);
                }
                foreach (var path in _keysToRemove) inEffectLights.Remove(path);
                _keysToRemove.Clear();
            }
            else if (inEffectData.TryGetValue(entry.GetType(), out var applied) && applied == entry)
            {
                inEffectData.Remove(entry.GetType());
            }
        }
    }

    private void ApplyPass()
    {
        _workingProfiles.AddRange(_globalProfiles);
        if (_sceneProfiles.TryGetValue(SceneObject.World.ActiveScene, out var sceneProfiles)) _workingProfiles.AddRange(sceneProfiles);
        try
        {
            if (_workingProfiles.Count == 0) return;
            SortByPriority(_workingProfiles);
            Merge();
            foreach (var record in _mergedData)
            {
                if (inEffectData.GetValueOrDefault(record.GetType()) != record && record.Apply()) inEffectData[record.GetType()] = record;
            }
            foreach (var light in _mergedLights)
            {
                if (inEffectLights.GetValueOrDefault(light.LightPath) != light && light.Apply()) inEffectLights[light.LightPath] = light;
            }
        }
        finally
        {
            _workingProfiles.Clear();
            _mergedData.Clear();
            _mergedLights.Clear();
            _mergedKinds.Clear();
            _mergedPaths.Clear();
        }
    }

    private void Merge()
    {
        foreach (var profile in _workingProfiles)
        {
            foreach (var entry in profile.GetAllEntries())
            {
                if (!entry.active) continue;
                if (entry is SerializedLightData light)
                {
                    if (_mergedPaths.Add(light.LightPath)) _mergedLights.Add(light);
                }
                else if (_mergedKinds.Add(entry.GetType()))
                {
                    _mergedData.Add(entry);
                }
            }
        }
    }

    /// <summary>Highest priority first; an insertion sort, so equal priorities keep their order.</summary>
    private static void SortByPriority(List<LightProfile> profiles)
    {
        for (var i = 1; i < profiles.Count; i++)
        {
            var moving = profiles[i];
            var j = i - 1;
            for (; j >= 0 && profiles[j].priority < moving.priority; j--) profiles[j + 1] = profiles[j];
            profiles[j + 1] = moving;
        }
    }
}
