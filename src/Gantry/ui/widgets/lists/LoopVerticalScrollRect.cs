using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Lists;

/// <summary>The looping list from top to bottom; its row updates wait while a delayed fill runs, and it honours <see cref="LoopScrollRect.IgnoreContentSize"/>.</summary>
[StoredType("LoopVerticalScrollRect")]
public sealed class LoopVerticalScrollRect : LoopScrollRect
{
    protected override int Axis => 1;

    protected override int directionSign => -1;

    protected override float EdgeAllowance => IgnoreContentSize;

    protected override bool PausesDuringDelayedFill => true;
}
