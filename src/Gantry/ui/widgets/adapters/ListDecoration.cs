using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// Settings the list and the grid of Lua cells share: an object shown while the content is short,
/// and the drag distance past which the list reports an over-distance drag.
/// </summary>
[StoredType("OSALListDecoration")]
public sealed class ListDecoration
{
    [Stored]
    public bool showDecorat { get; set; }

    [Stored]
    public SceneObject? decoratTarget { get; set; }

    /// <summary>The target shows while the content's virtual size is at most this.</summary>
    [Stored]
    public float decoratDistance { get; set; }

    [Stored]
    public bool isMinDragDistance { get; set; }

    [Stored]
    public float minDragDistance { get; set; }
}
