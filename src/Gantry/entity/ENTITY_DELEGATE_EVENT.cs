using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>The events an entity's controller keeps one callback for; the framework raises only <see cref="OnDisable"/>, Lua the others.</summary>
[LuaExport]
public enum ENTITY_DELEGATE_EVENT
{
    OnLoadEnd = 0,
    OnObjectSelected = 1,
    OnPartLoaded = 2,
    OnObjectLongTap = 3,
    OnDisable = 4,
}
