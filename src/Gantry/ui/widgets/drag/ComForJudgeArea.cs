using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util.Components;

namespace Gantry.UI.Widgets.Drag;

/// <summary>Marks a UI element as a drop area (a recycle bin, a camera-move strip) that <see cref="DragObjectInArea"/> reports.</summary>
[StoredType("ComForJudgeArea")]
public sealed class ComForJudgeArea : Behaviour
{
    [Stored("type")]
    public AreaType type;

    [Stored("pos")]
    public PosOffsetType pos;
}
