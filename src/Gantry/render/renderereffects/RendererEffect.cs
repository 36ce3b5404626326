using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.Resource.Loaders;
using Gantry.Util;

namespace Gantry.Render.RendererEffects;

/// <summary>
/// Holds a renderer-effect profile for its object and, while enabled, adds (or enables) the
/// component bound to each of its configurations and hands it the configuration; reverting
/// disables those components again, leaving them on the object.
/// </summary>
[StoredType("RendererEffect")]
[LuaExport(MarkedOnly = true)]
public sealed class RendererEffect() : RecorderLoadCompanion<FileLoader, RendererEffectProfile>(new LoadFileRecorder<RendererEffectProfile>())
{
    private readonly List<DataAsset> _currentConfigs = [];
    private RendererEffectProfile? _profile;

    /// <summary>Gets or adds the holder on the owner's object and loads the profile at <paramref name="profilePath"/>; an empty path takes the effect off.</summary>
    [LuaMember]
    public static void SetEffectProfile(Component? owner, string? profilePath) =>
        owner?.SceneObject.GetOrAddComponent<RendererEffect>().LoadProfile(profilePath);

    /// <summary>Writing reverts what is applied, stores the profile and applies it.</summary>
    [Stored("_profile")]
    public RendererEffectProfile? profile
    {
        get => _profile;
        set
        {
            Revert();
            if (_profile is not null) _profile.onProfileChanged -= OnProfileChanged;
            _profile = value;
            if (_profile is not null) _profile.onProfileChanged += OnProfileChanged;
            if (IsActiveAndEnabled) Apply();
        }
    }

    /// <summary>The configurations applied, in order.</summary>
    public IReadOnlyList<DataAsset> currentConfigs => _currentConfigs;

    /// <summary>
    /// Gives back the profiles held, loads the one at <paramref name="path"/> (none when empty or
    /// when it does not load) and applies it; the holder is enabled exactly when it has a profile.
    /// A disabled holder applies once, when that enabling applies it.
    /// </summary>
    public void LoadProfile(string? path)
    {
        UnloadAll();
        profile = string.IsNullOrEmpty(path) ? null : Recorder.LoadFile(this, path);
        Enabled = profile is not null;
    }

    public void OnProfileChanged()
    {
        Revert();
        if (IsActiveAndEnabled) Apply();
    }

    public void Apply()
    {
        if (_profile is null) return;
        foreach (var config in _profile)
        {
            if (RendererEffectProfile.types.TryGetValue(config.GetType(), out var bound))
            {
                var component = (RendererEffectComponent)SceneObject.GetOrAddComponent(bound);
                component.Enabled = true;
                component.SetConfig(config);
            }
            _currentConfigs.Add(config);
        }
    }

    public void Revert()
    {
        foreach (var config in _currentConfigs)
        {
            if (RendererEffectProfile.types.TryGetValue(config.GetType(), out var bound) && SceneObject.GetComponent(bound) is RendererEffectComponent component)
                component.Enabled = false;
        }
        _currentConfigs.Clear();
    }

    protected override void OnEnable() => Apply();

    protected override void OnDisable() => Revert();

    protected override void OnDestroy()
    {
        if (_profile is not null) _profile.onProfileChanged -= OnProfileChanged;
        base.OnDestroy();
    }
}
