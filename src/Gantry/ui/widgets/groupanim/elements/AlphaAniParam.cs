using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>The alpha element: the item's canvas group fades from <see cref="alphaStart"/> to its resting alpha.</summary>
[StoredType("AlphaAniParam")]
[LuaExport]
public sealed class AlphaAniParam : AniParamBase
{
    public AlphaAniParam()
    {
        enabled = true;
        duration = 0.3f;
    }

    [Stored]
    public float alphaStart;

    /// <summary>An easing code.</summary>
    [Stored]
    public int ease;
}
