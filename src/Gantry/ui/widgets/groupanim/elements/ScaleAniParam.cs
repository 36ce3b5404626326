using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>The scale element: the item grows from <see cref="scaleStart"/> on every axis to its resting scale.</summary>
[StoredType("ScaleAniParam")]
[LuaExport]
public sealed class ScaleAniParam : AniParamBase
{
    public ScaleAniParam() => duration = 0.3f;

    [Stored]
    public float scaleStart = 0.2f;

    /// <summary>An easing code.</summary>
    [Stored]
    public int ease;
}
