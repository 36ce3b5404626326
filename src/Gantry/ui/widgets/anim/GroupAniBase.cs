using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Anim;

/// <summary>
/// Staggered animations of the items below a node, one play record per item index. These are the
/// queries button effects wait on; the concrete group animations define them.
/// </summary>
[LuaExport(MarkedOnly = true)]
public abstract class GroupAniBase : Behaviour
{
    /// <summary>Whether the item has a record in play.</summary>
    public abstract bool IsPlaying(int index);

    /// <summary>The index of the item that <paramref name="transform"/> is or lies in; -1 when none.</summary>
    public abstract int GetIndexByTransform(Transform transform);
}
