/*
 * Supplies the x-axis settings with which LoopScrollRect scrolls and fills its window.
 */
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Lists;

/// <summary>The looping list from left to right.</summary>
[StoredType("LoopHorizontalScrollRect")]
public sealed class LoopHorizontalScrollRect : LoopScrollRect
{
    protected override int Axis => 0;

    protected override int directionSign => 1;

    protected override float EdgeAllowance => 0;

    /// <summary>
    /// UpdateItems may therefore still add rows at either edge while a delayed fill runs.
    /// </summary>
    protected override bool PausesDuringDelayedFill => false;
}
