using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Lighting.Profiles;

/// <summary>Puts its profile in force for its own scene while it is enabled; scripts switch profiles by enabling switchers.</summary>
[StoredType("LightProfileSwitcher")]
[LuaExport(MarkedOnly = true)]
public class LightProfileSwitcher : Behaviour
{
    [Stored("profile")]
    public LightProfile profile { get; set; } = new();

    /// <summary>Steers the authoring tools' capture when a scene is saved; nothing at run time reads it.</summary>
    [Stored("captureOnSceneSaving")]
    public bool captureOnSceneSaving { get; set; } = true;

    /// <summary>The key older scenes store <see cref="captureOnSceneSaving"/> under; the newer key wins when both are given.</summary>
    [Stored("saveOnSceneSaving", Order = -1)]
    public bool saveOnSceneSaving
    {
        get => captureOnSceneSaving;
        set => captureOnSceneSaving = value;
    }

    protected override void OnEnable() => LightProfileManager.Instance?.SetProfileActive(profile, true, SceneObject.Scene);

    protected override void OnDisable() => LightProfileManager.Instance?.SetProfileActive(profile, false, SceneObject.Scene);
}
