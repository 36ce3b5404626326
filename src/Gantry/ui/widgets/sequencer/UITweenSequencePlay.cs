using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;
using Gantry.Util;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>
/// The play state of one participant: its items laid out on the player's time line, the templates
/// loaded for the play, and the target effect of each item path, found once and kept.
/// </summary>
public sealed class UITweenSequencePlay(Component owner)
{
    private const string CloneSuffix = "(Clone)";

    private readonly Component _owner = owner;
    private readonly List<EffectInfo> _effects = [];
    private readonly Dictionary<string, SceneObject> _loadedPrefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UITweenEffect> _ownerEffectsCache = new(StringComparer.Ordinal);

    public UITweenSequenceConfig? config { get; private set; }

    /// <summary>Seconds from the start of the time line to the end of its last item.</summary>
    public float duration { get; private set; }

    public IReadOnlyList<EffectInfo> effects => _effects;

    /// <summary>The key a loaded template is kept under: the parent path and the resource path.</summary>
    public static string GetLoadKey(string? parentPath, string prefabPath) =>
        string.IsNullOrEmpty(parentPath) ? prefabPath : parentPath + prefabPath;

    /// <summary>
    /// Starts a play of <paramref name="sequence"/>: loads its templates and lays its items out after
    /// <paramref name="delay"/>. A chained item (negative delay) starts where the one before it
    /// ends, plus its own delay once more, so the entry delay counts again for every chained item.
    /// </summary>
    public void SetupEffect(UITweenSequenceConfig? sequence, float delay)
    {
        _effects.Clear();
        ClearLoadedPrefabs();
        config = sequence;
        duration = 0f;
        if (sequence is null) return;
        foreach (var info in sequence.prefabs)
        {
            if (info is not null) Load(info);
        }
        var runningEnd = 0f;
        foreach (var item in sequence.effects)
        {
            if (item?.GetActiveConfig() is not { } active || FindEffect(item.path) is not { } effect) continue;
            var start = (item.delay >= 0f ? item.delay : runningEnd) + delay;
            runningEnd = start + item.GetFinalDuration();
            _effects.Add(new EffectInfo(effect, active, start, runningEnd));
        }
        duration = _effects.Count == 0 ? 0f : _effects.Max(static info => info.endTime);
    }

    /// <summary>Applies every item at <paramref name="time"/>: items before their start at 0, after their end at 1.</summary>
    public void Sample(float time)
    {
        foreach (var info in _effects)
        {
            if (EngineObject.IsAlive(info.effect)) info.effect.Sample(info.config, info.GetNormalizedTime(time));
        }
    }

    /// <summary>Gives back every object loaded for the last play.</summary>
    public void ClearLoadedPrefabs()
    {
        foreach (var loaded in _loadedPrefabs.Values) GameObjectLoadManager.Instance?.Destroy(loaded);
        _loadedPrefabs.Clear();
    }

    // A target destroyed since it was cached is looked up again, so a node rebuilt under the same path plays.
    private UITweenEffect? FindEffect(string? path)
    {
        var key = string.IsNullOrWhiteSpace(path) ? "" : path;
        if (_ownerEffectsCache.TryGetValue(key, out var cached) && EngineObject.IsAlive(cached)) return cached;
        _ownerEffectsCache.Remove(key);
        var node = key.Length == 0 ? _owner.Transform : _owner.Find(key);
        if (node is null) return null;
        var effect = node.SceneObject.GetOrAddComponent<UITweenEffect>();
        _ownerEffectsCache[key] = effect;
        return effect;
    }

    private void Load(PrefabLoadInfo info)
    {
        var key = GetLoadKey(info.parent, info.prefabPath);
        if (_loadedPrefabs.ContainsKey(key)) return;
        var parent = string.IsNullOrEmpty(info.parent) ? _owner.Transform : _owner.Find(info.parent);
        if (parent is null || GameObjectLoadManager.Instance?.Instantiate(info.prefabPath, false, parent) is not { } loaded) return;
        loaded.Name = loaded.Name.TrimIfEndsWith(CloneSuffix);
        _loadedPrefabs[key] = loaded;
    }
}
