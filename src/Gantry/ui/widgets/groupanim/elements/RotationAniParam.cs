using System.Numerics;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>The rotation element: the item starts turned by <see cref="rotation"/> (Euler degrees, world space) and eases upright.</summary>
[StoredType("RotationAniParam")]
[LuaExport]
public sealed class RotationAniParam : AniParamBase
{
    public RotationAniParam() => duration = 0.3f;

    [Stored]
    public Vector3 rotation = new(0f, 50f, 0f);

    /// <summary>An easing code.</summary>
    [Stored]
    public int ease;
}
