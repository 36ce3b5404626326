using Gantry.Lua;

namespace Gantry.Util;

/// <summary>How <see cref="VisibilityUtils"/> hides a tree.</summary>
[LuaExport]
public enum HideMethod
{
    /// <summary>Only records the object.</summary>
    None = 0,

    /// <summary>Moves the tree to the "Hide" layer.</summary>
    Layer = 1,

    /// <summary>Deactivates the root.</summary>
    Activation = 2,

    /// <summary>Switches off the renderers and canvases that are showing.</summary>
    Component = 3,
}
