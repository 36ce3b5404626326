using System.Numerics;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>The position-offset element: the item starts <see cref="offset"/> UI units away and eases home.</summary>
[StoredType("PosAniParam")]
[LuaExport]
public sealed class PosAniParam : AniParamBase
{
    public PosAniParam() => duration = 0.3f;

    [Stored]
    public Vector2 offset = new(500f, 0f);

    /// <summary>An easing code.</summary>
    [Stored]
    public int ease;
}
