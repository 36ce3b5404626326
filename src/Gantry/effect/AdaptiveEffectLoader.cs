using Gantry.Engine.Animation;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.UI.Services;

namespace Gantry.Effect;

/// <summary>
/// Loads one effect object under its own while enabled (at <see cref="_realLoadPath"/>) and gives
/// it back when disabled, so a window hidden and shown again loads it again from the loader cache;
/// <see cref="PlayEffectAni"/> plays the loaded object's clips. With <see cref="aniByRoot"/> the
/// loaded object starts its default clip when it arrives while its window is playing a clip.
/// Widget type code 35.
/// </summary>
[StoredType("AdaptiveEffectLoader")]
[LuaExport]
public sealed class AdaptiveEffectLoader : ObjectLoadCompanion
{
    private LegacyAnimation? _effectAni;
    private IWindowClipPlayer? _rootAni;

    /// <summary>Follow the window's clip animation.</summary>
    [Stored]
    public bool aniByRoot { get; set; }

    /// <summary>The path of the effect template as the authoring tools keep it.</summary>
    [Stored]
    public string _adaptEfxPrefabPath { get; set; } = "";

    /// <summary>The resource path loaded at run time.</summary>
    [Stored]
    public string _realLoadPath { get; set; } = "";

    /// <summary>Plays the clip of that name on the loaded object, or its default clip for null; nothing while no object with clips is loaded.</summary>
    public void PlayEffectAni(string? aniName)
    {
        if (_effectAni is null || !IsAlive(_effectAni)) return;
        if (aniName is null) _effectAni.Play();
        else _effectAni.Play(aniName);
    }

    protected override void Awake()
    {
        base.Awake();
        singleMode = true;
    }

    protected override void OnEnable()
    {
        _effectAni = Load(_realLoadPath)?.GetComponentInChildren<LegacyAnimation>(includeInactive: true);
        FindRootAni();
        if (_rootAni is { IsPlayingClip: true }) PlayEffectAni(null);
    }

    private void FindRootAni()
    {
        if (aniByRoot && _rootAni is null) _rootAni = GetComponentInParent<IUIWindow>(includeInactive: true)?.SceneObject.GetComponent<IWindowClipPlayer>();
    }

    protected override void OnDisable()
    {
        Dispose(_realLoadPath);
        _effectAni = null;
    }
}
