using System.Numerics;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>The size element: the item's size delta runs from <see cref="sizeStart"/> to its resting size delta.</summary>
[StoredType("SizeAniParam")]
[LuaExport]
public sealed class SizeAniParam : AniParamBase
{
    [Stored]
    public Vector2 sizeStart;

    /// <summary>An easing code.</summary>
    [Stored]
    public int ease;
}
