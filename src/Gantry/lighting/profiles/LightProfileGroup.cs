using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Resource.Companions;

namespace Gantry.Lighting.Profiles;

/// <summary>
/// Holds sets of light profiles as object templates loaded under it (inactive) and keeps one of
/// them active, so the switchers inside put that set in force and take the others out.
/// </summary>
[StoredType("LightProfileGroup")]
[LuaExport(MarkedOnly = true)]
public sealed class LightProfileGroup : ObjectLoadCompanion
{
    /// <summary>
    /// Loads the template at <paramref name="path"/> (reusing a live clone of it) and makes it the one
    /// active clone; a path that does not load leaves the clones as they were, and so the lighting.
    /// </summary>
    [LuaMember]
    public void LoadAndDeactiveOther(string? path)
    {
        var loaded = Load(path);
        if (loaded is null) return;
        foreach (var (_, clone) in this) clone.SetActive(clone == loaded);
    }

    protected override void Awake()
    {
        base.Awake();
        forceDeactive = true;
    }
}
