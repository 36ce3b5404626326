using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>The settings every element animation has; also the whole record of the event and sound elements.</summary>
[StoredType("AniParamBase")]
[LuaExport]
public class AniParamBase
{
    /// <summary>Only enabled kinds exist as element animations.</summary>
    [Stored]
    public bool enabled;

    /// <summary>Seconds.</summary>
    [Stored]
    public float duration;

    /// <summary>Seconds from the start of the item's animation.</summary>
    [Stored]
    public float delay;
}
